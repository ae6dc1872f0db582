/*
 * Checks the transform hierarchy: conversion between local and world values, reparenting, movement
 * along own or world axes, child lookup and the change counter. Expected values are worked out by
 * hand from quarter and half turns, where a yaw of 90 degrees takes +Z to +X. Results are compared
 * through Near because rotations leave small rounding errors.
 */
using System.Numerics;

namespace Ringside.Engine.Tests.Core;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    static Scene NewScene() => TestScene.Host(_ => { }).World.Scene!;

    [Fact]
    public void World_and_local_values_round_trip_under_a_rotated_scaled_parent()
    {
        var scene = NewScene();
        var parent = scene.CreateObject("Parent").Transform;
        parent.Position = new Vector3(1, 2, 3);
        parent.Rotation = Mathx.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = scene.CreateObject("Child", parent.GameObject).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);
        child.LocalRotation = Mathx.Euler(0, 90, 0);

        // One metre forward in a parent turned to face +X and scaled by two.
        Near(new Vector3(3, 2, 3), child.Position);
        // The two yaws of 90 degrees add up to 180, which turns forward from +Z to -Z.
        Near(-Vector3.UnitZ, child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);

        child.Position = new Vector3(1, 4, 3);
        // The world offset from the parent is (0, 2, 0); the yaw leaves it alone and the scale of
        // 2 halves it to (0, 1, 0).
        Near(new Vector3(0, 1, 0), child.LocalPosition);
        child.Rotation = Quaternion.Identity;
        Near(Vector3.UnitZ, child.Forward);
        // Undoing the parent's 90 degrees needs a local yaw of -90, the same turn as 270. The
        // expected value goes through ToEuler too, so both sides use the same form of the angle.
        Near(Mathx.ToEuler(Mathx.Euler(0, 270, 0)), child.LocalEulerAngles, 0.01f);

        var p = new Vector3(0.3f, -2f, 5f);
        Near(p, child.InverseTransformPoint(child.TransformPoint(p)));
        // The matrix must agree with TransformPoint, with the point multiplied as a row vector as
        // System.Numerics does.
        Near(child.TransformPoint(p), Vector3.Transform(p, child.LocalToWorld));

        // Moving the parent moves the child with it.
        parent.Position += new Vector3(0, 10, 0);
        Near(new Vector3(1, 14, 3), child.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_pose_only_when_asked(bool worldPositionStays)
    {
        var scene = NewScene();
        var parent = scene.CreateObject("Parent").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.Rotation = Mathx.Euler(0, 180, 0);
        var t = scene.CreateObject("T").Transform;
        t.Position = new Vector3(1, 1, 1);
        t.SetParent(parent, worldPositionStays);
        // When the local values are kept instead, the half turn takes (1, 1, 1) to (-1, 1, -1),
        // and adding the parent's (5, 0, 0) gives (4, 1, -1).
        Near(worldPositionStays ? new Vector3(1, 1, 1) : new Vector3(4, 1, -1), t.Position);
        Assert.Same(t, parent.GetChild(0));
        // T is now a child of parent, so this would close a loop and must be refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(t));
    }

    [Fact]
    public void Translate_and_rotate_along_own_or_world_axes()
    {
        var t = NewScene().CreateObject("T").Transform;
        t.Rotation = Mathx.Euler(0, 90, 0);
        t.Translate(new Vector3(0, 0, 2));
        Near(new Vector3(2, 0, 0), t.Position);
        t.Translate(new Vector3(0, 0, 2), Space.World);
        Near(new Vector3(2, 0, 2), t.Position);

        // Pitching down about the own right axis, which now points along -Z.
        t.Rotate(90, 0, 0);
        Near(-Vector3.UnitY, t.Forward);
        t.Rotate(0, 90, 0, Space.World);
        // Forward lies on the world's vertical axis, so the turn leaves it alone; only the right
        // axis shows it, going from -Z to -X.
        Near(-Vector3.UnitY, t.Forward);
        Near(-Vector3.UnitX, t.Right);

        // The target is straight ahead along +Z from (2, 0, 2), and LookAt also sets up back to +Y
        // whatever the earlier turns left.
        t.LookAt(new Vector3(2, 0, 10));
        Near(Vector3.UnitZ, t.Forward);
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void Children_keep_their_order_and_are_found_by_index_name_and_path()
    {
        var scene = NewScene();
        var root = scene.CreateObject("Root");
        var hips = scene.CreateObject("Hips", root);
        scene.CreateObject("Spine", hips);
        scene.CreateObject("Leg", hips);
        var chest = scene.CreateObject("Chest", hips.Transform.Find("Spine"));
        // Children come in the order they were created; Chest is missing because only direct
        // children are listed.
        Assert.Equal(["Spine", "Leg"], hips.Transform.Children.Select(c => c.Name));
        Assert.Equal("Leg", hips.Transform.GetChild(1).Name);
        Assert.Same(chest.Transform, root.Transform.FindPath("Hips/Spine/Chest"));
        // One unmatched step makes the whole path null instead of returning the part that was
        // found.
        Assert.Null(root.Transform.FindPath("Hips/Nope"));
        Assert.Same(root.Transform, chest.Transform.Root);
    }

    [Fact]
    public void Version_changes_when_an_ancestor_moves()
    {
        var scene = NewScene();
        var a = scene.CreateObject("A");
        var b = scene.CreateObject("B", a);
        var c = scene.CreateObject("C", b).Transform;
        int before = c.Version;
        // Reads the world position between the two version readings, so the later move must still
        // show after the pose has been used.
        _ = c.Position;
        // Moves the grandparent, so the change has to reach C through B. Only a difference is
        // required, not a particular step.
        a.Transform.LocalPosition = Vector3.One;
        Assert.NotEqual(before, c.Version);
    }
}
