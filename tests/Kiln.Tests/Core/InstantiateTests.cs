/*
 * Copies entity trees from templates and checks what the copy shares with its source. References
 * to something inside the copied tree must point at the copy's own counterpart, references to the
 * outside stay as they are, and collections are duplicated. Hooks do not run on templates; on an
 * instance they run after the fields are copied, or on first activation if the part is inactive.
 */
using System.Numerics;
using Kiln;
using Kiln.Hosting;

namespace Kiln.Tests.Core;

public class InstantiateTests
{
    /// <summary>
    /// Carries one field for each kind of reference the copy has to handle: a transform in the
    /// tree, the component itself, an outside entity, a list, an array and an event.
    /// </summary>
    public sealed class Wiring : Component
    {
        public Transform? Muzzle;
        public Wiring? Partner;
        public Entity? Outside;
        public List<Transform> Parts = new();
        public int[] Numbers = { 1, 2, 3 };
        public float Speed;
        public bool CreatedWithSpeed;
        public event Action? Fired;
        public bool HasListeners => Fired != null;
        /// <summary>
        /// Records whether Speed already held 7 when the creation hook ran, which tells copying
        /// before the hook from copying after it.
        /// </summary>
        protected override void OnCreate() => CreatedWithSpeed = Speed == 7f;
    }

    [Fact]
    public void Copies_re_point_references_inside_the_tree_and_share_the_rest()
    {
        using var host = new HeadlessHost();
        var outside = new Entity("Outside");
        var template = Entity.NewTemplate("Gun");
        var barrel = new Entity("Barrel", template.Transform);
        barrel.Transform.LocalPosition = new Vector3(0, 0, 1);
        var w = template.Add<Wiring>();
        w.Muzzle = barrel.Transform;
        // A reference to itself: the copy must point at itself and must not lead back to the
        // template.
        w.Partner = w;
        w.Outside = outside;
        w.Parts.Add(barrel.Transform);
        w.Speed = 7f;
        w.Fired += () => { };

        var copy = Entity.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var cw = copy.Require<Wiring>();
        var cb = copy.Transform.Find("Barrel")!;
        Assert.Same(cb, cw.Muzzle);
        Assert.Same(cw, cw.Partner);
        Assert.Same(outside, cw.Outside);
        // The list is a new one, and its element too is replaced by the copy's barrel.
        Assert.Same(cb, Assert.Single(cw.Parts));
        Assert.NotSame(w.Parts, cw.Parts);
        Assert.NotSame(w.Numbers, cw.Numbers);
        Assert.Equal(w.Numbers, cw.Numbers);
        Assert.True(cw.CreatedWithSpeed);
        // Subscriptions are not carried over, so code that listens to a template must subscribe
        // again on each instance.
        Assert.False(cw.HasListeners);
        // The root is placed at (5, 0, 0) and the barrel keeps its local (0, 0, 1), which gives
        // (5, 0, 1).
        Assert.Equal(new Vector3(5, 0, 1), cb.Position);
        Assert.False(w.CreatedWithSpeed); // templates never run hooks
    }

    [Fact]
    public void Inactive_parts_of_a_template_stay_inactive_and_wake_on_activation()
    {
        using var host = new HeadlessHost();
        var template = Entity.NewTemplate("T");
        var hidden = new Entity("Hidden", template.Transform);
        hidden.SetActive(false);
        hidden.Add<Probe>();
        var copy = Entity.Instantiate(template);
        var copyHidden = copy.Transform.Find("Hidden")!.Entity;
        // Read from the copied component, so it holds what happened to the copy and not to the
        // template.
        var journal = copyHidden.Require<Probe>().Journal;
        Assert.False(copyHidden.ActiveInHierarchy);
        Assert.Empty(journal);
        copyHidden.SetActive(true);
        // Creation was put off until this first activation, and both hooks run inside SetActive,
        // without a step.
        Assert.Equal(new[] { "p.create", "p.enable" }, journal);
    }

    [Fact]
    public void A_template_copied_as_a_template_keeps_its_root_and_its_own_wiring()
    {
        using var host = new HeadlessHost();
        var template = Entity.NewTemplate("Gun");
        var barrel = new Entity("Barrel", template.Transform);
        var w = template.Add<Wiring>();
        w.Muzzle = barrel.Transform;
        w.Speed = 7f;

        var variant = Entity.CopyAsTemplate(template, "Gun Red");
        Assert.True(variant.IsTemplate);
        Assert.Equal("Gun Red", variant.Name);
        var vw = variant.Require<Wiring>();
        // The variant's reference leads to its own barrel, so changes to one template's parts do
        // not reach the other.
        Assert.Same(variant.Transform.Find("Barrel"), vw.Muzzle);
        Assert.False(vw.CreatedWithSpeed); // still a template: no hooks ran

        // An instance of the variant has the component on its root, wired to its own barrel.
        var copy = Entity.Instantiate(variant);
        var cw = copy.Require<Wiring>();
        Assert.Same(copy.Transform.Find("Barrel"), cw.Muzzle);
        Assert.True(cw.CreatedWithSpeed);
    }
}
