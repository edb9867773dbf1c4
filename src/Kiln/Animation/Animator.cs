/*
 * Drives a rig from a state machine, one Step at a time. A step starts triggered overlays, takes
 * at most one transition, advances the clocks and gathers the events passed, then blends and
 * writes the pose and only then calls the event receivers. Starting is lazy: assigning a
 * controller or re-enabling only marks the state as unset, and EnsureStarted sizes the parameters,
 * binds the joints and enters the default state when next needed. Clips give offsets from a rest
 * pose captured at binding, so the pose written to the joints must not be mistaken for rest later;
 * the written mask and the last written pose serve that purpose.
 */
using System.Numerics;

namespace Kiln.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the named joints below this entity: holds the parameters,
/// runs the state machine, cross-fades between states, layers trigger overlays and raises clip events
/// (to <see cref="IAnimationEventReceiver"/> components on this entity or below it, and to
/// <see cref="EventRaised"/>). Advances in <c>Tick</c> by the scaled frame time unless told otherwise.
/// Joints (the controller's <see cref="RigSkeleton"/>) are bound on the first update after the controller is
/// set; parts the rig lacks are skipped.
/// </summary>
public sealed class Animator : Component
{
    // Interrupted steps never replay more than this many loops of one clip in one frame.
    const int MaxLoopsPerStep = 16;
    const int RootSlot = 0;

    AnimatorController? controller;
    float speed = 1f;

    /// <summary>How the animator advances; see <see cref="AnimatorUpdateMode"/>.</summary>
    public AnimatorUpdateMode UpdateMode = AnimatorUpdateMode.Normal;

    /// <summary>Keep the playing state when the entity is switched off and on; by default it restarts at the default state.</summary>
    public bool KeepStateOnDisable;

    /// <summary>
    /// Parameters of every type are stored as floats, in the order of the controller's list and
    /// parallel to types. Bools and triggers are 0 or 1; integers stay exact only up to 16,777,216
    /// in size.
    /// </summary>
    [NonCloned] float[] values = Array.Empty<float>();
    [NonCloned] AnimatorParameterType[] types = Array.Empty<AnimatorParameterType>();
    [NonCloned] HashSet<string>? reported;
    [NonCloned] readonly Transform?[] joints = new Transform?[RigSkeleton.MaxSlots];
    /// <summary>
    /// Local pose of each joint that clip poses are applied on top of, captured in EnsureBound and,
    /// for the root, updated in AdoptExternalRootChange.
    /// </summary>
    [NonCloned] readonly JointPose[] rest = new JointPose[RigSkeleton.MaxSlots];
    [NonCloned] readonly JointPose[] lastWritten = new JointPose[RigSkeleton.MaxSlots];
    [NonCloned] readonly Transform?[] previousJoints = new Transform?[RigSkeleton.MaxSlots];
    [NonCloned] bool bound;
    /// <summary>
    /// One bit per joint slot written since the last binding. Bits are only added between bindings,
    /// so a joint stays under the animator's control once a clip has posed it.
    /// </summary>
    [NonCloned] uint writtenMask;

    [NonCloned] readonly RigPose poseCurrent = new();
    [NonCloned] readonly RigPose posePrevious = new();
    [NonCloned] readonly RigPose poseBase = new();
    [NonCloned] readonly RigPose poseOverlay = new();
    [NonCloned] readonly RigPose poseFinal = new();
    [NonCloned] readonly RigPose snapshot = new();

    /// <summary>
    /// Index of the playing state; -1 means not started, which makes EnsureStarted enter the
    /// default state.
    /// </summary>
    [NonCloned] int current = -1;
    [NonCloned] float currentTime;
    /// <summary>
    /// True from entering a state until its first step, so that an event lying exactly on the entry
    /// time is raised too.
    /// </summary>
    [NonCloned] bool currentFresh;
    [NonCloned] int previous = -1;
    [NonCloned] float previousTime;
    /// <summary>
    /// A fade has one of two sources: the previous state, which keeps playing, or the frozen
    /// snapshot, in which case previous is -1.
    /// </summary>
    [NonCloned] bool fading, fadeFromSnapshot;
    [NonCloned] float fadeElapsed, fadeDuration;
    [NonCloned] int overlay = -1;
    [NonCloned] float overlayTime;
    [NonCloned] bool enabledBefore;

    [NonCloned] readonly List<string> pendingEvents = new(8);
    [NonCloned] readonly List<IAnimationEventReceiver> receivers = new(8);

    /// <summary>Every clip event this animator raises, after the receivers heard it.</summary>
    public event Action<string>? EventRaised;

    /// <summary>The definition played. Setting it resets the parameters to their defaults and enters the default state.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            // Nothing is entered or bound here; the next EnsureStarted does both. The written mask
            // is kept on purpose, because EnsureBound needs it to tell posed joints from resting
            // ones.
            controller = value;
            ResetParameters();
            bound = false;
            current = -1;
            fading = false;
            previous = -1;
            overlay = -1;
        }
    }

    /// <summary>Playback speed of every state (1 = authored speed).</summary>
    public float Speed
    {
        get => speed;
        // Negative speeds become 0, so time never runs backwards; NaN and infinity fall back to 1.
        set => speed = float.IsFinite(value) ? MathF.Max(0f, value) : 1f;
    }

    public bool IsInTransition => fading;

    /// <summary>Name, time and length of the state playing (the destination during a cross-fade).</summary>
    public AnimatorStateInfo GetCurrentStateInfo()
    {
        if (controller == null) return AnimatorStateInfo.None;
        EnsureStarted();
        if (current < 0) return AnimatorStateInfo.None;
        var s = controller.States[current];
        float len = s.Clip.Length;
        // The normalised time is not wrapped: a looping 2 s clip at 5 s reports 2.5. The division
        // is sound because a clip's length is forced above zero when it is built.
        return new AnimatorStateInfo(s.Name, currentTime / len, len, s.Clip.Loop, currentTime);
    }

    public bool HasParameter(string name) => controller != null && controller.FindParameter(name) >= 0;
    public bool HasState(string name) => controller != null && controller.FindState(name) >= 0;

    /// <summary>The joint transform bound to a slot of the controller's skeleton, or null when the rig lacks it.</summary>
    public Transform? GetJoint(int slot)
    {
        EnsureBound();
        return slot >= 0 && slot < joints.Length ? joints[slot] : null;
    }

    // ---- parameters ----

    public void SetTrigger(string name)
    {
        int i = Lookup(name, AnimatorParameterType.Trigger);
        // The trigger stays set until an overlay or a transition consumes it, ResetTrigger clears
        // it or the parameters are reset.
        if (i >= 0) values[i] = 1f;
    }

    public void ResetTrigger(string name)
    {
        int i = Lookup(name, AnimatorParameterType.Trigger);
        if (i >= 0) values[i] = 0f;
    }

    /// <summary>Whether a trigger is set and not yet consumed by a transition.</summary>
    public bool IsTriggerSet(string name)
    {
        int i = Lookup(name, AnimatorParameterType.Trigger);
        return i >= 0 && values[i] != 0f;
    }

    public void SetBool(string name, bool value)
    {
        int i = Lookup(name, AnimatorParameterType.Bool);
        if (i >= 0) values[i] = value ? 1f : 0f;
    }

    public bool GetBool(string name)
    {
        int i = Lookup(name, AnimatorParameterType.Bool);
        return i >= 0 && values[i] != 0f;
    }

    public void SetInteger(string name, int value)
    {
        int i = Lookup(name, AnimatorParameterType.Int);
        if (i >= 0) values[i] = value;
    }

    public int GetInteger(string name)
    {
        int i = Lookup(name, AnimatorParameterType.Int);
        return i >= 0 ? (int)values[i] : 0;
    }

    public void SetFloat(string name, float value)
    {
        int i = Lookup(name, AnimatorParameterType.Float);
        if (i < 0) return;
        // A NaN would fail every ordered comparison and spread into state speeds, so the old value
        // is kept.
        if (!float.IsFinite(value))
        {
            ReportOnce(name, $"Animator on '{SafeName}': float '{name}' set to {value}; kept {values[i]}");
            return;
        }
        values[i] = value;
    }

    public float GetFloat(string name)
    {
        int i = Lookup(name, AnimatorParameterType.Float);
        return i >= 0 ? values[i] : 0f;
    }

    /// <summary>
    /// Returns the parameter's index, or -1 after one warning when the controller, the name or the
    /// type does not fit. Setters then do nothing and getters return false or zero.
    /// </summary>
    int Lookup(string name, AnimatorParameterType type)
    {
        if (controller == null)
        {
            ReportOnce("\0no-controller", $"Animator on '{SafeName}' has no controller; parameter '{name}' ignored");
            return -1;
        }
        // A changed parameter count means the arrays no longer match the controller; rebuilding
        // them puts all values back to their defaults.
        if (values.Length != controller.Parameters.Count) ResetParameters();
        int i = controller.FindParameter(name);
        if (i < 0)
        {
            ReportOnce(name, $"Animator on '{SafeName}': controller '{controller.Name}' has no parameter '{name}'");
            return -1;
        }
        if (types[i] != type)
        {
            ReportOnce(name, $"Animator on '{SafeName}': parameter '{name}' is a {types[i]}, not a {type}");
            return -1;
        }
        return i;
    }

    void ReportOnce(string key, string line)
    {
        // Keys are parameter names, or begin with a null character for other problems, which keeps
        // a state and a parameter of the same name from silencing each other.
        reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (reported.Add(key)) Log.Warning(line);
    }

    string SafeName => IsDestroyed ? "(destroyed)" : Name;

    void ResetParameters()
    {
        if (controller == null)
        {
            values = Array.Empty<float>();
            types = Array.Empty<AnimatorParameterType>();
            return;
        }
        int n = controller.Parameters.Count;
        values = new float[n];
        types = new AnimatorParameterType[n];
        for (int i = 0; i < n; i++)
        {
            var p = controller.Parameters[i];
            types[i] = p.Type;
            // A trigger starts unset whatever its default value says.
            values[i] = p.Type == AnimatorParameterType.Trigger ? 0f : p.DefaultValue;
        }
    }

    // ---- playback control ----

    /// <summary>Jumps to a state at once (no cross-fade), at a normalised time of its clip.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        int s = FindStateOrReport(stateName);
        if (s < 0) return;
        EnsureBound();
        // A normalised time of 0.5 in a 2 s clip enters at 1 s. The pose itself is not written
        // until the next Step, and a running overlay carries on.
        Enter(s, normalizedTime * controller!.States[s].Clip.Length);
        fading = false;
        previous = -1;
    }

    /// <summary>Cross-fades to a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration)
    {
        int s = FindStateOrReport(stateName);
        if (s < 0) return;
        // An animator not yet started enters its default state first, so there is a state to fade
        // from.
        EnsureStarted();
        BeginTransition(s, duration);
    }

    int FindStateOrReport(string stateName)
    {
        if (controller == null)
        {
            ReportOnce("\0no-controller", $"Animator on '{SafeName}' has no controller; state '{stateName}' not played");
            return -1;
        }
        controller.Resolve();
        int s = controller.FindState(stateName);
        if (s < 0) ReportOnce("\0state:" + stateName, $"Animator on '{SafeName}': controller '{controller.Name}' has no state '{stateName}'");
        return s;
    }

    /// <summary>Finds the joints again (after parts were added or replaced); newly found joints take their current local pose as rest.</summary>
    public void Rebind()
    {
        bound = false;
        EnsureBound();
    }

    // ---- lifecycle ----

    protected override void OnEnabled()
    {
        // Like a fresh rig, a re-shown model starts from its default state (the hatch, the idle).
        if (enabledBefore && !KeepStateOnDisable)
        {
            // Only playback is reset; parameters keep their values. The first enabling skips this,
            // so a state played before it survives.
            current = -1;
            fading = false;
            previous = -1;
            overlay = -1;
        }
        enabledBefore = true;
    }

    protected override void Tick()
    {
        // Any other mode does nothing here, and the animator then moves only when Step is called
        // directly.
        switch (UpdateMode)
        {
            case AnimatorUpdateMode.Normal: Step(Time.DeltaTime); break;
            case AnimatorUpdateMode.UnscaledTime: Step(Time.UnscaledDeltaTime); break;
        }
    }

    /// <summary>Advances the animator by <paramref name="deltaTime"/> seconds and writes the pose.</summary>
    public void Step(float deltaTime)
    {
        if (controller == null || controller.States.Count == 0) return;
        // A bad time step counts as 0, so triggers and transitions are still handled and the pose
        // is still written.
        if (!float.IsFinite(deltaTime) || deltaTime < 0f) deltaTime = 0f;
        EnsureStarted();
        if (current < 0) return;

        // Overlays go first and clear their triggers, so a transition waiting on the same trigger
        // does not see it in this step.
        StartOverlays();
        // Transitions are judged by the time reached in the previous step; a state entered here
        // receives the whole of this step's time.
        EvaluateTransitions();

        float dt = deltaTime * speed;
        var state = controller.States[current];
        float from = currentTime;
        currentTime += dt * StateSpeed(state);
        CollectEvents(state.Clip, from, currentTime, currentFresh);
        currentFresh = false;

        if (fading)
        {
            // The outgoing state keeps moving during the fade, but its events are not collected.
            if (previous >= 0) previousTime += dt * StateSpeed(controller.States[previous]);
            // Fades run on the animator's speed too: at Speed 2 a 0.2 s fade takes 0.1 s, and at
            // Speed 0 it stands still.
            fadeElapsed += dt;
        }
        if (overlay >= 0)
        {
            // Overlays follow the animator's speed but not the speed of the current state. On
            // reaching the clip's end the overlay is dropped before this step's pose is evaluated.
            overlayTime += dt;
            if (overlayTime >= controller.Overlays[overlay].Clip.Length) overlay = -1;
        }

        Evaluate();
        // Comes after the pose is written, so receivers see this step's joints and may change
        // state without disturbing the evaluation.
        DispatchEvents();
    }

    void EnsureStarted()
    {
        if (controller == null) return;
        controller.Resolve();
        if (values.Length != controller.Parameters.Count) ResetParameters();
        EnsureBound();
        if (current < 0 && controller.DefaultStateIndex >= 0) Enter(controller.DefaultStateIndex, 0f);
    }

    void EnsureBound()
    {
        if (bound || IsDestroyed) return;
        bound = true;
        // The joints bound before, to keep their rest poses; a scratch made with the animator, not at each binding.
        var old = previousJoints;
        // Must happen before Bind refills the array, or the comparison below would have nothing
        // old to compare with.
        Array.Copy(joints, old, old.Length);
        (controller?.Skeleton ?? RigSkeleton.RootOnly).Bind(Transform, joints);
        for (int i = 0; i < joints.Length; i++)
        {
            var t = joints[i];
            // A joint found again that the animator has already written holds an animated pose;
            // reading it as rest would add the clip's offsets twice. Joints that are new or were
            // never written are read afresh.
            if (t == null || (t == old[i] && (writtenMask & (1u << i)) != 0)) continue;
            rest[i] = new JointPose { Rotation = t.LocalRotation, Offset = t.LocalPosition, Scale = t.LocalScale };
            lastWritten[i] = rest[i];
        }
        writtenMask = 0;
    }

    void Enter(int state, float time)
    {
        current = state;
        currentTime = time;
        currentFresh = true;
    }

    float StateSpeed(AnimatorState s)
    {
        float m = s.Speed;
        // The parameter multiplies the authored speed but is held at a minimum: speed 2, parameter
        // 0.1 and minimum 0.3 give 0.6.
        if (s.SpeedParameterIndex >= 0) m *= MathF.Max(s.MinSpeedMultiplier, values[s.SpeedParameterIndex]);
        return m;
    }

    // ---- state machine ----

    void StartOverlays()
    {
        var list = controller!.Overlays;
        for (int i = 0; i < list.Count; i++)
        {
            int p = list[i].TriggerIndex;
            if (p < 0 || values[p] == 0f) continue;
            // Each triggered overlay consumes its trigger, but only one can play, so the last in
            // the list wins. Triggering the running overlay again restarts it.
            values[p] = 0f;
            overlay = i;
            overlayTime = 0f;
        }
    }

    void EvaluateTransitions()
    {
        // Transitions from any state take precedence over the state's own, and within a list the
        // first that holds wins.
        var any = controller!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Without this, a condition that stays true, such as a held bool, would restart the
            // state on every step.
            if (t.DestinationIndex == current && !t.CanTransitionToSelf) continue;
            if (!Holds(t)) continue;
            Take(t);
            return;
        }
        var own = controller.States[current].TransitionList;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (!Holds(t)) continue;
            Take(t);
            return;
        }
    }

    bool Holds(AnimatorTransition t)
    {
        if (t.HasExitTime)
        {
            // The time counts on through loops, so an exit time of 0.75 holds from 75% of the
            // first pass onward, not once per loop. The small margin absorbs rounding.
            float norm = currentTime / controller!.States[current].Clip.Length;
            if (norm + 1e-5f < t.ExitTime) return false;
        }
        var conds = t.Conditions;
        var idx = t.ParameterIndices;
        for (int c = 0; c < conds.Length; c++)
        {
            int p = idx[c];
            // A condition whose parameter has no index can never be met, so it blocks the whole
            // transition.
            if (p < 0) return false;
            float v = values[p];
            bool ok = conds[c].Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > conds[c].Threshold,
                AnimatorConditionMode.Less => v < conds[c].Threshold,
                AnimatorConditionMode.Equals => v == conds[c].Threshold,
                AnimatorConditionMode.NotEqual => v != conds[c].Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        // A transition without conditions or exit time would fire every frame; treat it as "at the end".
        if (conds.Length == 0 && !t.HasExitTime)
            return currentTime >= controller!.States[current].Clip.Length;
        return true;
    }

    void Take(AnimatorTransition t)
    {
        var idx = t.ParameterIndices;
        // Only triggers are consumed, and only once the transition is taken; a trigger whose
        // companion conditions fail stays set for later steps.
        for (int c = 0; c < idx.Length; c++)
            if (idx[c] >= 0 && types[idx[c]] == AnimatorParameterType.Trigger) values[idx[c]] = 0f;
        BeginTransition(t.DestinationIndex, t.Duration);
    }

    void BeginTransition(int destination, float duration)
    {
        // A zero duration, or no state to fade from, makes a hard cut.
        if (duration <= 0f || current < 0)
        {
            fading = false;
            previous = -1;
        }
        else if (fading)
        {
            // Interrupted mid-fade: fade on from the pose shown last, frozen.
            snapshot.CopyFrom(poseBase);
            // The snapshot replaces the outgoing state, so no older clip is sampled any more. It
            // holds no overlay, since Evaluate layers overlays into a separate pose.
            fadeFromSnapshot = true;
            previous = -1;
            fading = true;
        }
        else
        {
            previous = current;
            previousTime = currentTime;
            fadeFromSnapshot = false;
            fading = true;
        }
        fadeElapsed = 0f;
        fadeDuration = duration;
        Enter(destination, 0f);
    }

    // ---- pose ----

    void Evaluate()
    {
        var states = controller!.States;
        var clip = states[current].Clip;
        // Pose buffers are reused, so they are cleared first; otherwise joints this clip does not
        // touch would keep values from an earlier one.
        poseCurrent.Clear();
        clip.Sample(poseCurrent, ClipTime(clip, currentTime));

        if (fading && fadeElapsed < fadeDuration)
        {
            RigPose source;
            if (fadeFromSnapshot) source = snapshot;
            else
            {
                var prevClip = states[previous].Clip;
                posePrevious.Clear();
                prevClip.Sample(posePrevious, ClipTime(prevClip, previousTime));
                source = posePrevious;
            }
            // The weight is the share of the fade elapsed: 0.05 s of 0.2 s gives 0.25 of the new
            // state. The check above keeps it below 1 and excludes a zero duration.
            RigPose.Blend(source, poseCurrent, fadeElapsed / fadeDuration, poseBase);
        }
        else
        {
            fading = false;
            previous = -1;
            poseBase.CopyFrom(poseCurrent);
        }

        var final = poseBase;
        if (overlay >= 0)
        {
            var o = controller.Overlays[overlay];
            poseOverlay.Clear();
            o.Clip.Sample(poseOverlay, MathF.Min(overlayTime, o.Clip.Length));
            // The overlay is added to a copy so that poseBase stays free of it for a snapshot.
            poseFinal.CopyFrom(poseBase);
            poseFinal.AddOnTop(poseOverlay, o.Weight);
            final = poseFinal;
        }
        Write(final);
    }

    /// <summary>
    /// Looping clips wrap, so 2.25 s in a 1 s clip samples 0.25 s; others hold their last pose
    /// after the end.
    /// </summary>
    static float ClipTime(AnimationClip clip, float time) =>
        clip.Loop ? KMath.Repeat(time, clip.Length) : Math.Clamp(time, 0f, clip.Length);

    void Write(RigPose pose)
    {
        // Accumulated rather than replaced, so a joint that a later clip leaves out is still
        // written instead of staying stuck in its old pose.
        writtenMask |= pose.Mask;
        for (int i = 0; i < RigSkeleton.MaxSlots; i++)
        {
            if ((writtenMask & (1u << i)) == 0) continue;
            var t = joints[i];
            if (t == null || t.Entity.IsDestroyed) continue;
            // Must run before the rest pose is read, so that an outside move is kept instead of
            // being overwritten.
            if (i == RootSlot) AdoptExternalRootChange(t);
            ref var r = ref rest[i];
            ref var p = ref pose[i];
            // Rotation and scale multiply the rest values while the offset is added: a rest height
            // of 0.8 with an offset of 0.1 gives 0.9. Normalising keeps rounding from distorting
            // the rotation.
            var rot = Quaternion.Normalize(r.Rotation * p.Rotation);
            var pos = r.Offset + p.Offset;
            var scale = r.Scale * p.Scale;
            t.SetLocalPose(pos, rot, scale);
            // The rotation is read back from the transform because the root check compares
            // exactly; a value stored slightly differently would otherwise pass for an outside
            // change.
            lastWritten[i] = new JointPose { Rotation = t.LocalRotation, Offset = pos, Scale = scale };
        }
    }

    // The root is this entity, which game code also moves and scales (a floating text placed over a
    // character); whatever it set since our last write becomes the new base of the clip's offsets.
    void AdoptExternalRootChange(Transform t)
    {
        ref var last = ref lastWritten[RootSlot];
        // Each part is compared alone, so moving the entity leaves its rest rotation and scale as
        // they were. If y was last written as 0.2 and is now 5, the clip's offsets are added to 5
        // from here on.
        if (t.LocalPosition != last.Offset) rest[RootSlot].Offset = t.LocalPosition;
        if (t.LocalRotation != last.Rotation) rest[RootSlot].Rotation = t.LocalRotation;
        if (t.LocalScale != last.Scale) rest[RootSlot].Scale = t.LocalScale;
    }

    // ---- events ----

    void CollectEvents(AnimationClip clip, float from, float to, bool inclusive)
    {
        int n = clip.EventCount;
        // Events count when they lie after from and up to and including to, so successive steps
        // neither repeat nor skip one. On a state's first step, from itself is included.
        if (n == 0 || to < from || (to == from && !inclusive)) return;
        float len = clip.Length;
        if (!clip.Loop)
        {
            // Time runs on past the end of a clip that does not loop; an event at the very end
            // fires once, when the end is crossed.
            float hi = MathF.Min(to, len);
            for (int i = 0; i < n; i++)
            {
                var e = clip.GetEvent(i);
                if ((e.Time > from || (inclusive && e.Time >= from)) && e.Time <= hi) pendingEvents.Add(e.Name);
            }
            return;
        }
        // Each loop touched by the step is scanned. With a 1 s clip, an event at 0.25 and a step
        // from 0.9 to 1.3, loops 0 and 1 give 0.25 and 1.25, and only 1.25 falls inside.
        long k0 = (long)MathF.Floor(from / len);
        long k1 = (long)MathF.Floor(to / len);
        // After a long stall the oldest loops are dropped: a step from loop 0 to loop 100 starts
        // scanning at 84.
        if (k1 - k0 > MaxLoopsPerStep) k0 = k1 - MaxLoopsPerStep;
        for (long k = k0; k <= k1; k++)
        {
            float baseTime = k * len;
            for (int i = 0; i < n; i++)
            {
                var e = clip.GetEvent(i);
                float at = baseTime + e.Time;
                if ((at > from || (inclusive && at >= from)) && at <= to) pendingEvents.Add(e.Name);
            }
        }
    }

    void DispatchEvents()
    {
        if (pendingEvents.Count == 0) return;
        receivers.Clear();
        // Gathered anew for each dispatch, so components added, removed or disabled since the last
        // one are taken into account.
        CollectReceivers(Transform, receivers);
        // Receivers may play states or set triggers that raise new events; those wait for the next step.
        for (int e = 0; e < pendingEvents.Count; e++)
        {
            var name = pendingEvents[e];
            for (int r = 0; r < receivers.Count; r++)
            {
                // Caught for each receiver, so one that throws does not keep the others from
                // hearing the event.
                try { receivers[r].OnAnimationEvent(name); }
                catch (Exception ex) { Log.Exception($"Animation event '{name}' on '{SafeName}'", ex); }
            }
            try { EventRaised?.Invoke(name); }
            catch (Exception ex) { Log.Exception($"Animation event '{name}' on '{SafeName}'", ex); }
        }
        pendingEvents.Clear();
        receivers.Clear();
    }

    static void CollectReceivers(Transform t, List<IAnimationEventReceiver> into)
    {
        var e = t.Entity;
        // An inactive entity ends the search for its whole branch.
        if (!e.ActiveInHierarchy) return;
        var comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IAnimationEventReceiver r && comps[i].IsActiveAndEnabled) into.Add(r);
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            // A child with its own animator is left out with everything below it, so nested rigs
            // do not hear this animator's events.
            if (c.Entity.Get<Animator>() != null) continue;
            CollectReceivers(c, into);
        }
    }
}
