using System.Numerics;
using Kiln;
using Kiln.Animation;
using Kiln.Rendering;
using Kiln.Rendering.Rigs;

/// <summary>
/// Where the shop's stickmen stand: spots far below the screen's own world, each with its own camera drawing into a
/// UI picture (the big preview and one per skin cell). Spots are far enough apart that no camera sees a neighbour.
/// </summary>
public static class ShopStudio
{
    /// <summary>Layers the studio cameras draw: owned skins lit, locked ones as flat silhouettes.</summary>
    public static int CullingMask => (1 << GameConsts.UI_3D_LAYER) | (1 << GameConsts.UI_3D_NOLIGHT_LAYER);

    static readonly Vector3 Origin = new(0f, -400f, 0f);
    const float Spacing = 40f;

    /// <summary>The unlit dark shape of a skin not bought yet.</summary>
    public static readonly Material SilhouetteMaterial = new("Shop Silhouette", ShopStyle.Silhouette) { Unlit = true, Rim = 0f };

    /// <summary>World position of spot <paramref name="index"/> (0 is the preview, cells from 1).</summary>
    public static Vector3 SpotPosition(int index) => Origin + new Vector3(index * Spacing, 0f, 0f);

    /// <summary>
    /// A stand for a model under <paramref name="studio"/>, turned by <paramref name="standYaw"/>, with a camera
    /// <paramref name="distance"/> away on the -Z side looking at the model's chest. A model facing its stand's
    /// forward under a stand turned 180 degrees faces that camera, and the studio sun.
    /// </summary>
    public static (Transform Stand, Camera Camera) MakeSpot(Transform studio, string name, int index, float standYaw,
        float distance, float lookHeight, float fieldOfView)
    {
        var stand = new Entity(name, studio);
        stand.Transform.Position = SpotPosition(index);
        stand.Transform.LocalRotation = KMath.Euler(0f, standYaw, 0f);
        var eye = new Entity(name + " Camera", studio);
        var target = stand.Transform.Position + new Vector3(0f, lookHeight, 0f);
        eye.Transform.Position = target + new Vector3(0f, 0.3f, -distance);
        eye.Transform.LookAt(target);
        var cam = eye.Add<Camera>(c =>
        {
            c.CullingMask = CullingMask;
            c.FieldOfView = fieldOfView;
            c.NearClip = 0.5f;
            c.FarClip = distance + 6f;
            c.ClearMode = CameraClearMode.SolidColor;
        });
        return (stand.Transform, cam);
    }

    /// <summary>
    /// A skin's shop model under <paramref name="parent"/>: its accessory on, an animator that idles and cheers on
    /// "Appear", and a recolouring component for the stickman colours. Null (logged) when the skin has no template.
    /// </summary>
    public static Entity? MakeModel(SO_StickmanData skin, Transform parent)
    {
        var template = skin.GetStickmanShopPrefab();
        if (template == null)
        {
            Log.Warning($"Shop: skin '{skin.Name}' has no model to show");
            return null;
        }
        var model = Entity.Instantiate(template, parent);
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalRotation = Quaternion.Identity;
        skin.DressUp(model);
        if (model.Get<Animator>() == null && model.GetInChildren<Animator>(true) == null)
            model.Add<Animator>(a => a.Controller = Controller());
        if (model.GetInChildren<MaterialUpdateController>(true) == null)
            model.Add<MaterialUpdateController>(m =>
            {
                m._replacingMaterialIndexs.Add(RigSlots.Body);
                m._replacingMaterialDarkIndexs.Add(RigSlots.Detail);
            });
        return model;
    }

    /// <summary>The stickman's controller, with "Appear" playing the cheer once.</summary>
    static AnimatorController Controller()
    {
        var c = AnimatorControllers.Stickman().Trigger(AnimatorParameters.Appear);
        c.AddAnyStateTransition("PowerUp", 0.1f, AnimatorCondition.If(AnimatorParameters.Appear));
        return c;
    }

    /// <summary>Puts every object of the tree on <paramref name="layer"/>.</summary>
    public static void SetLayer(Entity root, int layer)
    {
        root.Layer = layer;
        var t = root.Transform;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i).Entity, layer);
    }

    /// <summary>Every slot of every mesh below becomes the flat silhouette.</summary>
    public static void MakeSilhouette(List<MeshRenderer> meshes)
    {
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            r.ClearOverrides();
            for (int s = 0; s < r.SlotCount; s++) r.SetMaterial(s, SilhouetteMaterial);
            r.CastShadows = false;
        }
    }

    /// <summary>Colours a model in a stickman colour through its recolouring components.</summary>
    public static void Paint(Entity model, SO_ColorData? color, List<MaterialUpdateController> scratch)
    {
        if (color == null) return;
        scratch.Clear();
        model.GetAllInChildren(scratch, includeInactive: true);
        for (int i = 0; i < scratch.Count; i++) scratch[i].UpdateMaterial(color);
    }
}
