using System.Numerics;
using ForestFeast.Engine;
using Xunit;

namespace ForestFeast.Tests.Engine;

public class TransformTests
{
    private static Matrix4x4 Made(GameObject o) =>
        Matrix4x4.CreateScale(o.LocalScale) * Matrix4x4.CreateFromQuaternion(o.LocalRotation) * Matrix4x4.CreateTranslation(o.LocalPosition);

    /// <summary>The local matrix is kept between changes: every way of changing position, rotation or scale, read
    /// after a matrix was already made, must give the matrix made afresh.</summary>
    [Fact]
    public void The_kept_local_matrix_follows_every_change_of_position_rotation_scale_and_parent()
    {
        using var w = new TestWorld();
        var parent = w.Obj("Parent");
        parent.LocalPosition = new Vector3(3, -2, 0);
        parent.LocalScale = new Vector3(2, 0.5f, 1);
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        var o = w.Obj("Child");
        var changes = new (string What, Action Change)[]
        {
            ("local position", () => o.LocalPosition = new Vector3(1, 2, 0)),
            ("local rotation", () => o.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.1f)),
            ("local scale", () => o.LocalScale = new Vector3(-1, 3, 1)),
            ("parent, world kept", () => o.SetParent(parent)),
            ("world position", () => o.Position = new Vector3(-4, 5, 0)),
            ("world rotation", () => o.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.7f)),
            ("no parent, world kept", () => o.SetParent(null)),
            ("world position without parent", () => o.Position = new Vector3(7, 1, 0)),
            ("world rotation without parent", () => o.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 2f)),
        };
        foreach (var (what, change) in changes)
        {
            _ = o.LocalMatrix;
            change();
            Assert.True(Made(o) == o.LocalMatrix, $"after a change of {what} the local matrix is stale");
        }
        // A kept world matrix follows a move of any object above it.
        var top = w.Obj("Top");
        parent.SetParent(top, keepWorld: false);
        o.SetParent(parent, keepWorld: false);
        // Also when the object between was asked first, and when another object moved meanwhile.
        var other = w.Obj("Other");
        foreach (bool parentAskedFirst in new[] { false, true })
            foreach (var move in new Action[] { () => top.LocalPosition = new Vector3(9, 9, 0), () => parent.LocalScale = new Vector3(3, 3, 1),
                                                () => top.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f), () => parent.SetParent(null),
                                                () => parent.SetParent(top, keepWorld: false), () => other.LocalPosition += Vector3.UnitX })
            {
                _ = o.WorldMatrix;
                move();
                if (parentAskedFirst) _ = parent.WorldMatrix;
                var fresh = Made(o) * (parent.Parent == top ? Made(parent) * Made(top) : Made(parent));
                Assert.True(fresh == o.WorldMatrix, "the world matrix is stale after a move above it");
            }
        o.SetParent(null, keepWorld: false);

        var local = o.LocalMatrix;
        o.SetParent(parent, keepWorld: false);
        Assert.Equal(local, o.LocalMatrix);
        Assert.Equal(local * parent.WorldMatrix, o.WorldMatrix);
    }

    /// <summary>Whether an object is active in its hierarchy is kept between changes: every change of an active flag,
    /// a parent or an object's end, on the object or above it, read after it was already asked, must give the answer
    /// found afresh.</summary>
    [Fact]
    public void The_kept_active_in_hierarchy_follows_every_change_above_and_of_the_object()
    {
        using var w = new TestWorld();
        var top = w.Obj("Top");
        var mid = w.Obj("Mid", top);
        var o = w.Obj("Child", mid);
        var elsewhere = w.Obj("Elsewhere");
        static bool Fresh(GameObject g) => g.ActiveSelf && !g.Destroyed && (g.Parent == null || Fresh(g.Parent));
        var changes = new (string What, Action Change)[]
        {
            ("top off", () => top.SetActive(false)),
            ("top on", () => top.SetActive(true)),
            ("self off", () => o.SetActive(false)),
            ("self on", () => o.SetActive(true)),
            ("an object elsewhere off", () => elsewhere.SetActive(false)),
            ("middle under it", () => mid.SetParent(elsewhere)),
            ("middle back", () => mid.SetParent(top)),
            ("top destroyed", () => { w.Rt.Destroy(top); w.Frames(1); }),
        };
        foreach (var (what, change) in changes)
        {
            _ = (o.ActiveInHierarchy, mid.ActiveInHierarchy);
            change();
            Assert.True(Fresh(o) == o.ActiveInHierarchy && Fresh(mid) == mid.ActiveInHierarchy, $"after {what} the kept answer is stale");
        }
    }

    /// <summary>Placing a child in world coordinates uses the parent's inverse world matrix, kept between moves: after
    /// every move above the child the placed child's local position must be the one the matrix made afresh gives.</summary>
    [Fact]
    public void A_child_placed_in_world_coordinates_follows_every_move_above_it()
    {
        using var w = new TestWorld();
        var top = w.Obj("Top", x: 2, y: 1);
        var parent = w.Obj("Parent", top, 3, -2);
        var o = w.Obj("Child", parent);
        var target = new Vector3(5, 4, 0);
        var moves = new (string What, Action Move)[]
        {
            ("nothing", () => { }),
            ("the parent moved", () => parent.LocalPosition = new Vector3(-1, 6, 0)),
            ("the parent scaled", () => parent.LocalScale = new Vector3(2, 0.5f, 1)),
            ("the top rotated", () => top.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f)),
            ("the parent off the top", () => parent.SetParent(null)),
            ("the parent back under it", () => parent.SetParent(top, keepWorld: false)),
            ("the child itself moved", () => o.LocalPosition = new Vector3(9, 9, 0)),
        };
        foreach (var (what, move) in moves)
        {
            o.Position = target;
            move();
            o.Position = target;
            Matrix4x4.Invert(parent.WorldMatrix, out var inverse);
            Assert.True(Vector3.Transform(target, inverse) == o.LocalPosition, $"after {what} the child was placed from a stale inverse");
        }
    }
}
