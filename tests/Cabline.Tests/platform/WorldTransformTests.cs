/*
 * Checks that a world position equals the sum of the local moves made so far to an object and its
 * ancestors. Each script mixes moves and reads over a chain of three, because a position kept from
 * an earlier read would be out of date after a move further up.
 */
using System.Numerics;
using Cabline.Platform;

namespace Cabline.Tests.Platform;

/// <summary>World positions follow every move up the chain, however reads and moves interleave.</summary>
[Collection("Global state")]
public sealed class WorldTransformTests
{
    public WorldTransformTests() => Engine.Reset();

    /// <summary>Each step moves one of root, child, grandchild by +1 on x, or reads one's world position.</summary>
    [Theory]
    [InlineData("read:grand move:root move:root read:grand")]
    [InlineData("read:child move:root move:child read:grand")]
    [InlineData("read:grand move:child move:root move:grand read:grand read:child")]
    [InlineData("move:grand read:root move:root read:child move:child read:grand")]
    [InlineData("read:root read:child move:root read:root move:child move:root read:grand")]
    public void A_world_position_is_the_sum_of_the_moves_above_it(string steps)
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", root);
        var grand = new SceneObject("grand", child);
        var byName = new Dictionary<string, SceneObject> { ["root"] = root, ["child"] = child, ["grand"] = grand };
        var moved = new Dictionary<string, float> { ["root"] = 0, ["child"] = 0, ["grand"] = 0 };
        foreach (var step in steps.Split(' '))
        {
            var (what, name) = (step.Split(':')[0], step.Split(':')[1]);
            var o = byName[name];
            if (what == "move")
            {
                // Whole steps of 1 add up exactly in a float, so the comparisons need no
                // tolerance.
                o.LocalPosition += Vector3.UnitX;
                moved[name]++;
            }
            else
            {
                // Moves below the object do not count: after one move of each, root is at 1, child
                // at 2, grand at 3.
                float expected = moved["root"] + (name == "root" ? 0 : moved["child"]) + (name == "grand" ? moved["grand"] : 0);
                Assert.Equal(expected, o.Position.X);
            }
        }
        // The grandchild lies under the whole chain, so its position takes in all the moves.
        Assert.Equal(moved.Values.Sum(), grand.Position.X);
    }
}
