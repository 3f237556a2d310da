/*
 * Checks that SyrupSurface.Build shapes its outline from the HoleInGround cavities below the zone,
 * filling them without spilling over. The cavities must be in place before Build is called.
 */
using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Game.Ground;

namespace Pebblix.Game.Tests.Balls;

public class SyrupSurfaceTests
{
    [Fact]
    public void TheSyrupFillsItsRoundCavitiesAndNeverReachesPastThem()
    {
        using var host = new HeadlessHost();
        SceneManager.CreateEmpty();
        var zone = Templates.Instantiate(Templates.Load("balls/BallDragZone"));
        // The circles overlap around X 0 and together span X -1.4 to 1.4.
        var cavities = new[] { (new Vector2(-0.55f, 0f), 0.85f), (new Vector2(0.55f, 0f), 0.85f) };
        foreach (var (c, r) in cavities)
        {
            var hole = new SceneObject("Cavity");
            hole.Transform.SetParent(zone.Transform, false);
            hole.Transform.LocalPosition = new Vector3(c, 0f);
            hole.AddComponent<HoleInGround>().radius = r;
        }
        var surface = zone.GetComponent<SyrupSurface>();
        surface.Build();

        Assert.NotEmpty(surface.Outline);
        foreach (var p in surface.Outline)
        {
            // The distance to the nearest rim, negative inside a circle, so a point needs to lie
            // in just one cavity.
            float inside = cavities.Min(d => Vector2.Distance(p, d.Item1) - d.Item2);
            Assert.True(inside <= 1e-4f, $"{p} lies outside the cavities");
        }
        // It reaches into each cavity's far side, not only the rectangle between them.
        Assert.InRange(surface.Outline.Max(p => p.X), 0.55f + 0.85f * 0.9f, 0.55f + 0.85f);
        // Nine tenths of the radius is the least reach accepted: Y from 0.765 to 0.85, and
        // likewise X from 1.315 to 1.4.
        Assert.InRange(surface.Outline.Max(p => p.Y), 0.85f * 0.9f, 0.85f);
    }
}
