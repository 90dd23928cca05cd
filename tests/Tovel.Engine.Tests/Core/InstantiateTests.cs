/*
 * Checks how EngineObject.Instantiate copies a template: which references are redirected to the
 * copy, which are kept, and which objects are duplicated. Each copying test builds a template,
 * fills a private behaviour from the end of the class with the field shapes in question,
 * instantiates it and compares by identity as well as by value. Writes to the copy then show that
 * the template is untouched. The remaining tests cover when copies wake, using WakeProbe, and
 * where they are placed.
 */
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;

namespace Tovel.Engine.Tests.Core;

public class InstantiateTests : EngineTestBase
{
    [Fact]
    public void A_copy_remaps_references_inside_the_template_keeps_those_outside_and_shares_no_mutable_state()
    {
        // This object is never parented under root, so a reference to it must survive the copy
        // unchanged.
        var outside = new GameObject("outside");
        var mesh = MeshBuilder.Box(Vector3.One);
        var shared = new Material("shared");

        var root = GameObject.CreateTemplate("unit");
        var body = new GameObject("body");
        body.Transform.SetParent(root.Transform, false);
        body.Transform.LocalPosition = new Vector3(0, 1, 0);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = shared;
        renderer.Material.EmissionColor = Color.Red; // the template's own copy
        var holder = root.AddComponent<Holder>();
        holder.Body = body;
        holder.BodyRenderer = renderer;
        holder.Outside = outside;
        holder.Numbers = [1, 2, 3];
        holder.Nested = new Payload { Values = ["a"], Owner = body };
        holder.Callback = holder.Touch;

        var copy = EngineObject.Instantiate(root);
        var h = copy.GetComponent<Holder>()!;
        // The copied body is looked up through the hierarchy and not through the holder's field,
        // which gives the assertions below an independent object to compare the field with.
        var copyBody = copy.Transform.Find("body")!.GameObject;
        var copyRenderer = copyBody.GetComponent<MeshRenderer>()!;

        Assert.False(copy.IsTemplate);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Same(copyBody, h.Body);
        Assert.Same(copyRenderer, h.BodyRenderer);
        Assert.Same(outside, h.Outside);
        // The mesh stays the same instance, unlike the list and the payload below, so copies of a
        // template do not multiply mesh data.
        Assert.Same(mesh, copyRenderer.Mesh);
        Assert.NotSame(holder.Numbers, h.Numbers);
        Assert.NotSame(holder.Nested, h.Nested);
        Assert.NotSame(holder.Nested.Values, h.Nested!.Values);
        // Redirection also reaches into plain objects: the payload is new, and its Owner points to
        // the copied body.
        Assert.Same(copyBody, h.Nested.Owner);
        Assert.Equal(new Vector3(0, 1, 0), copyBody.Transform.LocalPosition);

        // The renderer's own material is copied again, not shared with the template.
        Assert.NotSame(renderer.Material, copyRenderer.Material);
        copyRenderer.Material.EmissionColor = Color.Green;
        Assert.Equal(Color.Red, renderer.Material.EmissionColor);

        h.Numbers.Add(4);
        Assert.Equal([1, 2, 3], holder.Numbers);

        // A delegate bound to a template component is rebound to its copy.
        h.Callback!();
        // The call must land on the copy alone. A delegate still bound to the template would give
        // 0 here and 1 on the holder.
        Assert.Equal(1, h.Touches);
        Assert.Equal(0, holder.Touches);
    }

    [Fact]
    public void Templates_never_wake_and_copies_wake_after_they_are_complete()
    {
        var template = GameObject.CreateTemplate("t");
        var probe = template.AddComponent<WakeProbe>();
        probe.Value = 7;
        // A whole frame passes so that the template has every chance to wake or start, and must do
        // neither.
        EngineLoop.RunFrame(0.02f);
        Assert.Equal(0, probe.Wakes);

        var copy = EngineObject.Instantiate(template).GetComponent<WakeProbe>()!;
        // No frame has run since Instantiate, so the copy woke inside that call. The template's
        // count was 0 when copied, which makes this 1 the copy's own.
        Assert.Equal(1, copy.Wakes);
        Assert.Equal(7, copy.ValueSeenAtWake);
        EngineLoop.RunFrame(0.02f);
        Assert.Equal(0, probe.Wakes);
        // Start, unlike wake, waits for the next frame.
        Assert.Equal(1, copy.Starts);
    }

    [Fact]
    public void Instantiating_under_a_parent_places_the_copy_in_its_local_space()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var template = GameObject.CreateTemplate("t");
        template.Transform.LocalPosition = new Vector3(1, 0, 0);
        var copy = EngineObject.Instantiate(template, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The template's local position of 1 is applied under a parent at 10, which gives 11.
        // Keeping the world position instead would have given 1.
        Assert.Equal(new Vector3(11, 0, 0), copy.Transform.Position);

        var placed = EngineObject.Instantiate(template, new Vector3(0, 0, 5), Quaternion.Identity);
        // A position passed in replaces the template's own (1, 0, 0) and is not added to it,
        // otherwise x would be 1.
        Assert.Equal(new Vector3(0, 0, 5), placed.Transform.Position);
    }

    [Fact]
    public void Structs_holding_references_readonly_fields_and_typed_dictionaries_are_copied_with_aliasing_kept()
    {
        var root = GameObject.CreateTemplate("t");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform, false);
        var outside = new GameObject("outside");
        var r = root.AddComponent<Records>();
        // This one list is placed in four spots: Pair.Items, Alias, the Items of the entry in
        // Pairs, and Mixed. The copy must hold one new list in all four, so the copying has to
        // remember what it has already duplicated.
        var shared = new List<int> { 1 };
        r.Pair = new RefPair { Count = 3, Items = shared, Target = child };
        r.Alias = shared;
        r.Pairs.Add(new RefPair { Count = 4, Items = shared, Target = outside });
        r.Points.Add(new Vector3(1, 2, 3));
        r.ByName["in"] = child;
        r.ByName["out"] = outside;
        // An untyped array mixes a template object, the aliased list and a boxed number, so each
        // element has to be treated by its runtime type.
        r.Mixed = [child, shared, 5];

        var copy = EngineObject.Instantiate(root).GetComponent<Records>()!;
        var copyChild = copy.Transform.Find("child")!.GameObject;

        Assert.Equal(3, copy.Pair.Count);
        Assert.NotSame(shared, copy.Pair.Items);
        Assert.Same(copy.Alias, copy.Pair.Items);
        Assert.Same(copy.Alias, copy.Pairs[0].Items);
        Assert.Same(copyChild, copy.Pair.Target);
        Assert.Same(outside, copy.Pairs[0].Target);
        Assert.NotSame(r.Pairs, copy.Pairs);
        Assert.NotSame(r.Points, copy.Points);
        Assert.Equal([new Vector3(1, 2, 3)], copy.Points);
        Assert.NotSame(r.ByName, copy.ByName);
        Assert.Same(copyChild, copy.ByName["in"]);
        Assert.Same(outside, copy.ByName["out"]);
        Assert.Equal(["in", "out"], copy.ByName.Keys);
        Assert.Same(copyChild, copy.Mixed[0]);
        Assert.Same(copy.Alias, copy.Mixed[1]);
        Assert.Equal(5, copy.Mixed[2]);

        // Adding through one alias of the copy must leave the template's list at its single
        // element.
        copy.Alias.Add(2);
        Assert.Equal([1], shared);
    }

    [Fact]
    public void Empty_collections_are_copied_as_the_copy_s_own_with_sharing_kept()
    {
        var root = GameObject.CreateTemplate("t");
        var e = root.AddComponent<Empties>();
        // Replaces the two separate lists from the field initialisers with one list held by both
        // fields.
        e.Shared = e.AlsoShared = [];

        var copy = EngineObject.Instantiate(root).GetComponent<Empties>()!;
        // A second copy is made because two copies could share an empty list with each other even
        // when neither shares it with the template.
        var other = EngineObject.Instantiate(root).GetComponent<Empties>()!;

        Assert.NotSame(e.Numbers, copy.Numbers);
        Assert.NotSame(e.ByKey, copy.ByKey);
        Assert.NotSame(e.Seen, copy.Seen);
        Assert.NotSame(copy.Numbers, other.Numbers);
        Assert.NotSame(e.Shared, copy.Shared);
        Assert.Same(copy.Shared, copy.AlsoShared);
        copy.Numbers.Add(1);
        copy.ByKey[1] = 2;
        copy.Shared.Add(3);
        Assert.Empty(e.Numbers);
        Assert.Empty(e.ByKey);
        Assert.Empty(e.Shared);
        Assert.Empty(other.Numbers);
        Assert.Equal([3], copy.AlsoShared);
    }

    private sealed class Empties : Behaviour
    {
        public List<int> Numbers = [];
        public Dictionary<int, int> ByKey = [];
        public HashSet<int> Seen = [];
        public List<int> Shared = [];
        public List<int> AlsoShared = [];
    }

    /// <summary>
    /// Copying this struct by value alone would leave Items and Target pointing into the template,
    /// so the references inside it need the same treatment as those of a class.
    /// </summary>
    private struct RefPair
    {
        public int Count;
        public List<int> Items;
        public GameObject? Target;
    }

    private sealed class Records : Behaviour
    {
        public RefPair Pair;
        public List<int> Alias = [];
        /// <summary>
        /// Readonly fields cannot be assigned from outside in ordinary code, yet the copy must
        /// still end up with collections and contents of its own.
        /// </summary>
        public readonly List<RefPair> Pairs = [];
        public readonly List<Vector3> Points = [];
        public readonly Dictionary<string, GameObject> ByName = [];
        public object[] Mixed = [];
    }

    private sealed class Holder : Behaviour
    {
        public GameObject? Body;
        public MeshRenderer? BodyRenderer;
        public GameObject? Outside;
        public List<int> Numbers = [];
        public Payload? Nested;
        public Action? Callback;
        public int Touches;

        public void Touch() => Touches++;
    }

    /// <summary>
    /// A plain class and not an engine object, so it is duplicated even though nothing places it in
    /// the template's hierarchy.
    /// </summary>
    private sealed class Payload
    {
        public List<string> Values = [];
        public GameObject? Owner;
    }

    private sealed class WakeProbe : Behaviour
    {
        public int Value;
        public int Wakes;
        public int ValueSeenAtWake;
        public int Starts;

        protected override void OnAwake()
        {
            Wakes++;
            // Records what was visible at the moment of waking. Reading Value later could not tell
            // whether it was copied before or after the hook ran.
            ValueSeenAtWake = Value;
        }

        protected override void OnStart() => Starts++;
    }
}
