/*
 * Checks that instantiating a scene object, from a template or from a live object, yields an
 * independent copy whose internal references are rewired. Each test builds a small hierarchy
 * carrying Linker components, calls SceneObject.Instantiate, then compares the copy's fields with
 * the source's. Linker holds one field for each kind of reference or value under test and records
 * in OnCreate what it could see at that moment. The host supplies the runtime that live objects
 * belong to, and is disposed after each test.
 */
using System.Numerics;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Tests.Scene;

public sealed class InstantiateTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void References_inside_the_template_point_into_the_copy_and_outside_ones_are_kept()
    {
        var outside = new SceneObject("Outside", _host.Runtime);
        var mesh = MeshFactory.Box(Vector3.One);

        var template = SceneObject.CreateTemplate("Dino");
        // Root, Head and Jaw give three levels, so references are tested downwards, upwards and to
        // a deeper descendant.
        var head = SceneObject.CreateChild("Head", template.Transform);
        var jaw = SceneObject.CreateChild("Jaw", head.Transform);
        // Leaving Jaw inactive lets the test see that its copied component is not created until
        // the copy is activated.
        jaw.SetActive(false);
        template.Transform.LocalPosition = new Vector3(1, 2, 3);
        var link = template.AddComponent<Linker>();
        var jawLink = jaw.AddComponent<Linker>();
        // The two Linkers point at each other, so copying must cope with a cycle as well as remap
        // both ends.
        link.Other = jawLink;
        link.Node = head;
        // One array mixes two inner transforms with an outer one, so remapping has to be decided
        // per element.
        link.Nodes = [head.Transform, jaw.Transform, outside.Transform];
        link.Chain = [jawLink, link];
        link.Outside = outside;
        link.Mesh = mesh;
        link.Speed = 2.5f;
        link.Numbers = [1, 2, 3];
        link.Cache["Head"] = head;
        jawLink.Other = link;

        var parent = new SceneObject("Parent", _host.Runtime);
        var copy = SceneObject.Instantiate(template, parent.Transform);

        var copyHead = copy.Transform.Find("Head")!.SceneObject;
        var copyJaw = copy.Transform.Find("Head/Jaw")!.SceneObject;
        var c = copy.GetComponent<Linker>()!;
        var cj = copyJaw.GetComponent<Linker>()!;
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.Same(cj, c.Other);
        Assert.Same(c, cj.Other);
        Assert.Same(copyHead, c.Node);
        // Head and Jaw are replaced by their copies, while the third element is still the same
        // outside transform.
        Assert.Equal([copyHead.Transform, copyJaw.Transform, outside.Transform], c.Nodes);
        Assert.Equal([cj, c], c.Chain);
        Assert.Same(outside, c.Outside);
        Assert.Same(mesh, c.Mesh);
        Assert.Equal(2.5f, c.Speed);
        Assert.Equal([1, 2, 3], c.Numbers);
        // Equal contents are not enough: a shared list would let a change to the copy reach the
        // template.
        Assert.NotSame(link.Numbers, c.Numbers);
        Assert.False(copyJaw.ActiveSelf);

        // A cache filled on the template is copied with its entries pointing into the copy, never shared.
        Assert.NotSame(link.Cache, c.Cache);
        Assert.Same(copyHead, c.Cache["Head"]);

        // Live copies run; the template never does.
        Assert.True(c.Created);
        Assert.False(cj.Created);
        Assert.False(link.Created);
        copyJaw.SetActive(true);
        Assert.True(cj.Created);
    }

    [Fact]
    public void Creation_runs_after_the_whole_copy_is_built_and_linked()
    {
        var template = SceneObject.CreateTemplate("T");
        var child = SceneObject.CreateChild("Child", template.Transform);
        var a = template.AddComponent<Linker>();
        a.Other = child.AddComponent<Linker>();

        // There is no parent here, so the runtime is passed explicitly and the copy is expected
        // among its roots.
        var copy = SceneObject.Instantiate(template, null, _host.Runtime);
        var c = copy.GetComponent<Linker>()!;
        Assert.True(c.OtherWasLinkedAtCreation);
        Assert.Contains(copy, _host.Runtime.Roots);
    }

    [Fact]
    public void Copying_a_live_object_copies_its_current_state()
    {
        var live = new SceneObject("Live", _host.Runtime);
        var l = live.AddComponent<Linker>();
        l.Speed = 7f;
        // Enabled is state of the component itself rather than a Linker field, and it must be
        // carried over too.
        l.Enabled = false;
        var copy = SceneObject.Instantiate(live);
        var c = copy.GetComponent<Linker>()!;
        Assert.Equal(7f, c.Speed);
        Assert.False(c.Enabled);
        Assert.NotSame(l, c);
    }

    public sealed class Linker : Component
    {
        public Linker? Other;
        public SceneObject? Node;
        public Transform[] Nodes = [];
        public List<Linker> Chain = [];
        public SceneObject? Outside;
        public Mesh? Mesh;
        public float Speed;
        public List<int> Numbers = [];
        public readonly Dictionary<string, SceneObject> Cache = [];

        /// <summary>
        /// Excluded from copying so that a true value in the copy can only come from the copy's own
        /// OnCreate.
        /// </summary>
        [NotCopied]
        public bool Created;

        [NotCopied]
        public bool OtherWasLinkedAtCreation;

        protected internal override void OnCreate()
        {
            Created = true;
            // This is false if Other is still null or still points into the template, because the
            // template's child is not below the copy's transform.
            OtherWasLinkedAtCreation = Other != null && Other.SceneObject.Transform.IsChildOf(Transform);
        }
    }
}
