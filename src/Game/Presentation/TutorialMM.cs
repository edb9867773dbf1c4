using System.Collections;
using System.Numerics;
using Kiln;
using Kiln.Rendering;
using Kiln.Rendering.Rigs;

/// <summary>
/// The two lessons of the first levels. Step 1: an arrow over the player's stickman points at its own egg until
/// the first brick goes in. Step 2: as the fight begins the camera swings to an enemy dinosaur for a moment; won
/// that level, the tutorial is over. Driven by <see cref="TutorialEvent"/>; the step is kept in the progress record.
/// </summary>
public sealed class TutorialMM : Component
{
    public const float SWING_DELAY = 0.05f;
    public const float SWING_TIME = 1.5f;
    /// <summary>Where the arrow first shows, from the stickman; while it follows it rides at <see cref="ArrowFollowOffset"/>.</summary>
    public static readonly Vector3 ArrowShowOffset = new(0f, 1f, 2f);
    public static readonly Vector3 ArrowFollowOffset = new(0f, 1f, 0f);

    public Entity? _arrowTutor;
    public MeshRenderer? _arrowRender;
    public bool _isArrowShow;
    public DataTutorial? _dataTutor;
    public float _speedRotate = 5f;
    public VirtualCamera? _camera;
    public Vector3 _cameraOffset;
    public Transform? _oldTransform;

    [NonCloned] Action<TutorialEvent>? _onTutorial;
    [NonCloned] Routine? _swing;

    static readonly Material ArrowFill = new("Tutorial Arrow", Color.Hex("#FFD23F")) { EmissionColor = Color.Hex("#8A5A00"), Rim = 0.5f };
    static readonly Material ArrowEdge = new("Tutorial Arrow Edge", Color.Hex("#3A2A4D")) { Unlit = true, Rim = 0f };
    static readonly Lazy<Mesh> ArrowMesh = new(() => BuildArrow(1f, "Tutorial Arrow"));
    static readonly Lazy<Mesh> ArrowEdgeMesh = new(() => BuildArrow(1.18f, "Tutorial Arrow Edge"));

    /// <summary>The tutorial of a gameplay screen, with its arrow, under <paramref name="screenRoot"/>.</summary>
    public static TutorialMM AddTo(Entity screenRoot)
    {
        var arrow = new Entity("TutorialArrow", screenRoot.Transform);
        // Drawn over the stickman's head, clear of its stack and the bricks flying in.
        var lift = new Entity("Lift", arrow.Transform);
        lift.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        lift.Transform.LocalScale = new Vector3(1.3f);
        var bob = new Entity("Bob", lift.Transform);
        // It nudges toward what it points at.
        bob.Add<AutoMovement>(m => m._movementData = new AutoMovement.MovementData
        {
            MovementType = AutoMovement.MovementType.BackForth,
            MovementTransformType = AutoMovement.MovementTransform.Position,
            IsLocal = true,
            MovementValue = new Vector3(0f, 0f, 0.25f),
            TimePerInterval = 0.12f,
        });
        var edge = new Entity("Edge", bob.Transform);
        edge.Transform.LocalPosition = new Vector3(0f, -0.04f, -0.06f);
        var edgeRenderer = edge.AddRenderer(ArrowEdgeMesh.Value, ArrowEdge);
        edgeRenderer.CastShadows = false;
        var fill = new Entity("Fill", bob.Transform);
        var fillRenderer = fill.AddRenderer(ArrowMesh.Value, ArrowFill);
        arrow.SetActive(false);
        return screenRoot.Add<TutorialMM>(t =>
        {
            t._arrowTutor = arrow;
            t._arrowRender = fillRenderer;
        });
    }

    protected override void OnEnabled()
    {
        _onTutorial ??= OnTutorialEvent;
        Events.Subscribe(_onTutorial);
    }

    protected override void OnDisabled()
    {
        if (_onTutorial != null) Events.Unsubscribe(_onTutorial);
        EndSwing();
    }

    void OnTutorialEvent(TutorialEvent e)
    {
        var data = e.Data as DataTutorial;
        switch (e.eventType)
        {
            case TutorialEvent.EventType.OnTutorial:
                _dataTutor = data;
                if (data != null) HandleTutor(data);
                break;
            case TutorialEvent.EventType.OnTutorDone:
                Log.Info("Event Type 2");
                _dataTutor = data;
                if (data != null) DoneTutor(data);
                break;
        }
    }

    public void HandleTutor(DataTutorial data)
    {
        switch (data.StepTutor)
        {
            case 1:
                _isArrowShow = true;
                if (_arrowTutor != null)
                {
                    _arrowTutor.SetActive(true);
                    if (data.Character != null) _arrowTutor.Transform.Position = data.Character.Position + ArrowShowOffset;
                }
                break;
            case 2:
                Log.Info("Event Type phase 2");
                if (data.Target == null) break;
                if (_swing != null) StopRoutine(_swing);
                _swing = StartRoutine(Co_Swing(data.Target));
                break;
        }
    }

    IEnumerator Co_Swing(Transform target)
    {
        yield return Wait.Seconds(SWING_DELAY);
        var cams = GameplayCameraSystem.Instance;
        _camera ??= cams?.TutorialCamera;
        var camera = _camera;
        if (camera != null && !target.Entity.IsDestroyed)
        {
            Log.Info("Dome " + target.Name);
            // Framed by the camera director, which sizes the shot to the dinosaur.
            if (cams != null && cams.TutorialCamera == camera) cams.ToggleTutorialCam(true, target);
            else
            {
                camera.Enabled = true;
                camera.Follow = target;
                camera.LookAt = target;
            }
        }
        yield return Wait.Seconds(SWING_TIME);
        EndSwing();
    }

    void EndSwing()
    {
        if (_swing == null) return;
        _swing = null;
        if (_camera != null && !_camera.IsDestroyed) _camera.Enabled = false;
    }

    /// <summary>Whether the camera is swung over to the enemy now.</summary>
    public bool IsSwinging => _swing != null && _camera != null && _camera.Enabled;

    protected override void Tick()
    {
        if (_isArrowShow) FollowArrow();
    }

    void FollowArrow()
    {
        var data = _dataTutor;
        var arrow = _arrowTutor;
        if (data == null || arrow == null || data.Target == null || data.Character == null) return;
        var t = arrow.Transform;
        t.Position = data.Character.Position + ArrowFollowOffset;
        // Level with the ground: tipped down at the egg it would hide behind the stickman's head.
        var look = data.Target.Position - t.Position;
        look.Y = 0f;
        if (look.LengthSquared() > 1e-6f) t.Rotation = KMath.LookRotation(Vector3.Normalize(look));
    }

    public void DoneTutor(DataTutorial data)
    {
        switch (data.StepTutor)
        {
            case 1:
                _isArrowShow = false;
                _arrowTutor?.SetActive(false);
                UserProgressManager.Instance.CompleteStepTutor(1);
                break;
            case 2:
                UserProgressManager.Instance.CompleteStepTutor(2);
                EndSwing();
                // No more lessons on this screen.
                Destroy();
                break;
        }
    }

    // A flat arrow along +z, its tail a little ahead of where it stands so it points away from the stickman.
    static Mesh BuildArrow(float grow, string name)
    {
        float w = 0.17f * grow, head = 0.42f * grow;
        float z0 = 0.55f - 0.08f * (grow - 1f), zNeck = 1.2f, zTip = 1.75f + 0.12f * (grow - 1f);
        var outline = new List<Vector2>
        {
            new(-w, z0), new(w, z0), new(w, zNeck), new(head, zNeck), new(0f, zTip), new(-head, zNeck), new(-w, zNeck),
        };
        var b = new MeshBuilder(name);
        MeshKit.AddExtrusion(b, outline, -0.07f * grow, 0.07f * grow);
        return b.Build();
    }
}
