/*
 * Tests the object tree: searching it, copying it, the poses of parents and children, and
 * coroutines tied to an object. Marker and Tree supply a small hierarchy with numbered components,
 * so a search result can be checked as a list of numbers. The pose tests compare the transform's
 * properties with its world matrix or with values worked out by hand. Each test runs under its own
 * TestHost, and the coroutine test steps that host frame by frame.
 */
using System.Collections;
using System.Numerics;
using TileLegion.Engine.Core;
using TileLegion.Engine.Tests.Graphics;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Engine.Tests.Core;

/// <summary>
/// Carries a field of each kind the copy test needs: values, references to an object and a
/// component, a list, an array, a private field marked for saving and a public one marked against
/// it.
/// </summary>
public sealed class Marker : Behaviour
{
    public int Value;
    public GameObject? Target;
    public Marker? Peer;
    public List<Marker> Peers = new();
    public int[] Numbers = [];
    [SerializeField] int _hidden;
    public int Hidden { get => _hidden; set => _hidden = value; }
    public int RuntimeOnly;
    [NotSerialized] public int Skipped;
}

public sealed class HierarchyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets a fresh host
    /// and Dispose ends it.
    /// </summary>
    readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    static GameObject Tree()
    {
        // root(Marker 1) -> a(Marker 2, inactive) -> a1(Marker 3); root -> b(Marker 4)
        var root = new GameObject("root");
        root.AddComponent<Marker>().Value = 1;
        var a = new GameObject("a");
        a.Transform.SetParent(root.Transform, false);
        a.AddComponent<Marker>().Value = 2;
        var a1 = new GameObject("a1");
        a1.Transform.SetParent(a.Transform, false);
        a1.AddComponent<Marker>().Value = 3;
        var b = new GameObject("b");
        b.Transform.SetParent(root.Transform, false);
        b.AddComponent<Marker>().Value = 4;
        // Nothing switches a1 itself off; it counts as inactive through its parent, which is why
        // searches for active objects skip 3 as well as 2.
        a.SetActive(false);
        return root;
    }

    [Theory]
    [InlineData(false, new[] { 1, 4 })]
    [InlineData(true, new[] { 1, 2, 3, 4 })]
    public void Components_in_children_come_in_hierarchy_order(bool includeInactive, int[] expected)
    {
        var root = Tree();
        // Depth first: a1 (3) comes before b (4), although b sits higher in the tree.
        Assert.Equal(expected, root.GetComponentsInChildren<Marker>(includeInactive).Select(m => m.Value));
        Assert.Equal(expected, SceneManager.FindAll<Marker>(includeInactive).Select(m => m.Value));
    }

    [Theory]
    [InlineData("root", true)]
    [InlineData("b", true)]
    [InlineData("a", false)]
    [InlineData("a1", false)]
    [InlineData("missing", false)]
    public void Find_by_name_sees_active_objects_only(string name, bool found)
    {
        // The returned root is not needed, because Find searches the scene and new objects are
        // already in it.
        Tree();
        Assert.Equal(found, GameObject.Find(name) != null);
    }

    [Fact]
    public void Transform_find_walks_paths_through_inactive_children()
    {
        var root = Tree();
        // The path given to Find starts below the object it is called on, while GetPath includes
        // the root's own name.
        Assert.Equal("a1", root.Transform.Find("a/a1")?.Name);
        Assert.Null(root.Transform.Find("a/zz"));
        Assert.Equal("root/a/a1", root.Transform.Find("a/a1")!.GetPath());
    }

    [Fact]
    public void Instantiate_copies_saved_fields_and_remaps_internal_references()
    {
        var root = Tree();
        var m = root.GetComponent<Marker>()!;
        var b = root.Transform.Find("b")!.GameObject;
        var outside = new GameObject("outside");
        m.Target = b;
        m.Peer = b.GetComponent<Marker>();
        // One entry lies inside the copied tree and one outside, so a single list shows both the
        // remapped and the shared case.
        m.Peers = [b.GetComponent<Marker>()!, outside.AddComponent<Marker>()];
        m.Numbers = [7, 8];
        m.Hidden = 9;
        m.RuntimeOnly = 5;
        m.Skipped = 6;
        root.Transform.LocalPosition = new Vector3(1, 2, 3);

        var copy = EngineObject.Instantiate(root);
        var cm = copy.GetComponent<Marker>()!;
        var cb = copy.Transform.Find("b")!.GameObject;

        Assert.NotSame(root, copy);
        Assert.Same(cb, cm.Target);
        Assert.Same(cb.GetComponent<Marker>(), cm.Peer);
        Assert.Same(cb.GetComponent<Marker>(), cm.Peers[0]);
        Assert.Same(m.Peers[1], cm.Peers[1]);                 // outside the copied tree: shared
        // The array must be a new one with equal contents, or a change to the copy would show in
        // the source.
        Assert.NotSame(m.Numbers, cm.Numbers);
        Assert.Equal([7, 8], cm.Numbers);
        Assert.Equal(9, cm.Hidden);
        Assert.Equal(5, cm.RuntimeOnly);                     // public fields are saved state
        Assert.Equal(0, cm.Skipped);
        Assert.False(copy.Transform.Find("a")!.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
    }

    [Fact]
    public void World_pose_composes_parent_transforms()
    {
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, false);
        // Worked from the inside out: (0, 0, 1) is scaled to (0, 0, 2), turned 90 degrees about Y
        // to (2, 0, 0) and moved by 10, which gives x = 12.
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        var p = child.Transform.Position;
        Assert.Equal(12f, p.X, 3);
        Assert.Equal(0f, p.Z, 3);

        // Without a parent the local values have to take over what it contributed, so the local
        // scale becomes 2.
        child.Transform.SetParent(null, worldPositionStays: true);
        Assert.Equal(12f, child.Transform.Position.X, 3);
        Assert.Equal(2f, child.Transform.LocalScale.X, 3);
    }

    static void AssertNear(Vector3 expected, Vector3 actual) => EulerAnglesTests.AssertClose(expected, actual, 1e-4f);

    /// <summary>
    /// Gets the forward direction from the matrix alone, as a check on the rotation code.
    /// TransformNormal leaves out translation and Normalize removes scale.
    /// </summary>
    static Vector3 MatrixForward(Transform t) => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, t.LocalToWorldMatrix));

    [Theory]
    [InlineData(0f, 90f, 0f, 90f, 0f, 0f)]
    [InlineData(30f, 0f, 0f, 0f, 45f, 0f)]
    [InlineData(10f, 70f, 20f, -40f, 15f, 80f)]
    public void World_rotation_agrees_with_the_world_matrix_under_a_rotated_parent(float px, float py, float pz, float cx, float cy, float cz)
    {
        // The order of rotation shows in the first case: the child's pitch of 90 puts forward on
        // the Y axis, where the parent's yaw leaves it. The other order would end on the X axis.
        var parent = new GameObject("p");
        parent.Transform.LocalEulerAngles = new Vector3(px, py, pz);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalEulerAngles = new Vector3(cx, cy, cz);

        AssertNear(MatrixForward(child.Transform), child.Transform.Forward);
        AssertNear(MatrixForward(child.Transform), child.Transform.TransformDirection(Vector3.UnitZ));
        AssertNear(Vector3.UnitZ, child.Transform.InverseTransformDirection(child.Transform.Forward));

        // Setting the world rotation and moving between parents keep the pose the matrix shows.
        var facing = Vector3.Normalize(new Vector3(1, 2, 3));
        // The parent is still rotated, so the setter has to convert this world rotation into a
        // local one for the matrix to face the right way.
        child.Transform.Rotation = Transform.LookRotation(facing, Vector3.UnitY);
        AssertNear(facing, MatrixForward(child.Transform));
        child.Transform.SetParent(null, worldPositionStays: true);
        AssertNear(facing, MatrixForward(child.Transform));
        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        AssertNear(facing, MatrixForward(child.Transform));
    }

    sealed class SpecialTransform : Transform { }

    [Fact]
    public void A_transform_replaced_by_a_specialised_one_still_moves_the_children_it_took_over()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        Assert.Equal(new Vector3(1, 0, 0), child.Transform.Position);   // the child's world pose is now cached

        // Adding a Transform subclass replaces the object's transform and hands over its children.
        // The move that follows must reach the child's cached pose, giving (1, 0, 0) + (0, 5, 0).
        var replaced = parent.AddComponent<SpecialTransform>();
        replaced.LocalPosition = new Vector3(0, 5, 0);

        Assert.Same(replaced, child.Transform.Parent);
        Assert.Equal(new Vector3(1, 5, 0), child.Transform.Position);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(10f, 350f, 5f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        // Angles must come back in the form they went in: 350 has to return as 350, not -10.
        var back = Transform.ToEuler(Transform.FromEuler(new Vector3(x, y, z)));
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
    }

    /// <summary>
    /// Logs each stage of a routine that waits for a frame, then for a time, then for a nested
    /// routine.
    /// </summary>
    sealed class Waiter : Behaviour
    {
        public readonly List<string> Steps = new();
        public IEnumerator Run()
        {
            Steps.Add("start");
            yield return null;
            Steps.Add("frame");
            yield return new WaitForSeconds(0.09f);
            Steps.Add("waited");
            yield return Nested();
            Steps.Add("end");
        }
        IEnumerator Nested() { Steps.Add("nested"); yield return null; }
    }

    [Fact]
    public void Routines_resume_over_frames_and_stop_with_their_object()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.Run());
        Assert.Equal(["start"], w.Steps);
        _host.Step();
        Assert.Equal(["start", "frame"], w.Steps);
        // The 0.09 s wait began in the step before. Five frames of 1/60 s make 0.083 s, too
        // little; the sixth makes 0.1 s and ends it. The nested routine then starts in that same
        // frame.
        _host.Step(5);
        Assert.Equal(["start", "frame"], w.Steps);
        _host.Step();
        Assert.Equal(["start", "frame", "waited", "nested"], w.Steps);
        // Switching the object off ends the routine for good. Only one frame's wait was left in
        // it, so three more frames would have shown "end" if it had resumed.
        w.GameObject.SetActive(false);
        w.GameObject.SetActive(true);
        _host.Step(3);
        Assert.DoesNotContain("end", w.Steps);
    }
}
