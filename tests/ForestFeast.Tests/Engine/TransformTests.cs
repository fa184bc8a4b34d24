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
        foreach (var move in new Action[] { () => top.LocalPosition = new Vector3(9, 9, 0), () => parent.LocalScale = new Vector3(3, 3, 1),
                                            () => top.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f), () => parent.SetParent(null) })
        {
            _ = o.WorldMatrix;
            move();
            var fresh = Made(o) * (parent.Parent == top ? Made(parent) * Made(top) : Made(parent));
            Assert.True(fresh == o.WorldMatrix, "the world matrix is stale after a move above it");
        }
        o.SetParent(null, keepWorld: false);

        var local = o.LocalMatrix;
        o.SetParent(parent, keepWorld: false);
        Assert.Equal(local, o.LocalMatrix);
        Assert.Equal(local * parent.WorldMatrix, o.WorldMatrix);
    }
}
