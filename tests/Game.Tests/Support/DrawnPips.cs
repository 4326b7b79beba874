using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Play;

namespace CapsuleGuard.Game.Tests.Support;

/// <summary>Which pips a walker's picture shows: its pips are drawn into its frames.</summary>
public static class DrawnPips
{
    /// <summary>
    /// The pip row drawn into the walker's current picture, found among every frame, pip row and
    /// facing of the art; it must be the look for the way the walker faces.
    /// </summary>
    public static Sprite Of(GameArt art, SceneObject walkerObject)
    {
        var walker = walkerObject.Require<Walker>();
        var shown = walkerObject.Require<SpriteRenderer>().Sprite;
        var human = walker.tagim == Walker.HumanTag;
        var frames = (human ? art.HumanFrames : art.MonsterFrames).SelectMany(f => f);
        var pips = (human ? art.Feedback.HumanPips : art.Feedback.MonsterPips).SelectMany(p => p);
        foreach (var frame in frames)
            foreach (var row in pips)
                if (art.WalkerLooks.With(frame, row, walker.FacesMirrored) == shown) return row;
        throw new Xunit.Sdk.XunitException($"{walkerObject.Name} shows {shown?.Name ?? "nothing"}, no walker look with pips for its facing");
    }
}
