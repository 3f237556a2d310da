using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;

namespace Pebblix.Game.Core;

/// <summary>Counts the balls a level will hold from its ball sources.</summary>
public static class BallCountHelper
{
    /// <summary>
    /// Applies every active ball source under <paramref name="root"/> (the root included), highest
    /// first, each adding its balls to the count so far.
    /// </summary>
    public static int CountBallsAdvanced(Transform root)
    {
        if (root == null) return 0;
        var modifiers = root.SceneObject.GetComponentsInChildren<BallCountModifier>()
            .Where(m => m.Enabled)
            .ToArray();
        // Stable order for ties keeps the count reproducible.
        var ordered = modifiers
            .Select((m, i) => (m, i, y: m.Transform.Position.Y))
            .OrderByDescending(e => e.y)
            .ThenBy(e => e.i);
        int n = 0;
        foreach (var e in ordered) n = e.m.GetBallsAfter(n);
        return n;
    }

    /// <summary>The number of active balls under <paramref name="root"/>, the root included.</summary>
    public static int CountBalls(SceneObject root)
    {
        if (root == null) return 0;
        return root.GetComponentsInChildren<Ball>().Count(b => b.Enabled);
    }
}
