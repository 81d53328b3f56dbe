/*
 * Checks the parenting of the player's drop shadow over a level's life. The end of the intro
 * attaches it to the moving body, the end of the level hands it back to the level object, and the
 * next intro attaches it again. In between, the shadow follows the body sideways but keeps its own
 * height.
 */
using System.Numerics;
using Engine.Runtime;
using Nimbrel.Core;

namespace Nimbrel.Tests.Core;

public class DropShadowTests
{
    /// <summary>
    /// Positions pass through parent transforms, so they are compared within a small distance and
    /// not for equality.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual} is not {expected}");

    [Fact]
    public void The_shadow_stays_on_the_ground_stays_behind_at_the_end_and_follows_again_after_the_intro()
    {
        var host = new HeadlessHost();
        var director = new GameObject("director").AddComponent<LevelDirector>();
        var playerObject = new GameObject("player");
        var player = playerObject.AddComponent<Player>();
        var body = new GameObject("body", playerObject.Transform);
        var level = new GameObject("level");
        var shadowObject = new GameObject("shadow", level.Transform);
        // This height of 0.05 is the ground level the shadow must keep for the rest of the test.
        shadowObject.Transform.Position = new Vector3(0, 0.05f, 0);
        var shadow = shadowObject.AddComponent<PlayerDropShadow>();
        shadow.m_Player = player;
        shadow.m_ParentTransform = body.Transform;
        host.Step();
        player.OnIntroAnimationEnd(); // the level's intro attaches the shadow to the moving body
        host.Step();
        Assert.Same(body.Transform, shadowObject.Transform.Parent);

        body.Transform.LocalPosition = new Vector3(4, 2, 0); // a jump
        host.Step();
        // The body is at height 2, so a shadow that merely inherited its parent's position would
        // have risen too.
        Near(new Vector3(4, 0.05f, 0), shadowObject.Transform.Position);

        director.OnLevelEnd(LevelDirector.LevelEndReason.Death);
        // Moved after the end was reported: a shadow still attached would go along to 8 instead of
        // staying at 4.
        body.Transform.LocalPosition = new Vector3(8, 0, 0);
        host.Step();
        Assert.Same(level.Transform, shadowObject.Transform.Parent);
        Assert.Equal(4f, shadowObject.Transform.Position.X, 4);

        body.Transform.LocalPosition = Vector3.Zero; // the reset puts the player back, then the intro plays
        player.OnIntroAnimationEnd();
        host.Step();
        Assert.Same(body.Transform, shadowObject.Transform.Parent);
        body.Transform.LocalPosition = new Vector3(12, 0, 0);
        host.Step();
        Near(new Vector3(12, 0.05f, 0), shadowObject.Transform.Position);
    }
}
