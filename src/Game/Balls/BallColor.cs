using Pebblix.Engine;

namespace Pebblix.Game.Balls;

/// <summary>One authored ball colour: the surface and the tint of its splashes.</summary>
public class BallColor
{
    public string name = "Ball";
    public Color color = Color.White;
    public Color particleColor = Color.White;
    public float glossiness = 0.85f;
}
