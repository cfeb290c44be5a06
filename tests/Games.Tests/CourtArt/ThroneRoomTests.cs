/*
 * Builds the throne room in a test host and checks how its atmosphere answers the two things the
 * court changes: the ambient light's colour and whether the flames are playing. The atmosphere
 * works out time weights and glow strengths as the host steps, so a change of light or flame must
 * be followed by at least one step before it is read.
 */
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;
using Tarvelock.Games.Scenes.CourtArt;

namespace Tarvelock.Games.Tests.CourtArt;

/// <summary>The throne room follows the court's light: each time of day reads as itself, and flames glow while lit.</summary>
public sealed class ThroneRoomTests
{
    [Fact]
    public void EachTimeOfDayColourSetsTheRoomToThatTimeAndNightIsDark()
    {
        using var test = new TestHost();
        ThroneRoomParts? room = null;
        test.LoadScene(_ => room = ThroneRoom.Build());
        var r = room!;
        var brightness = new float[4];
        for (int i = 0; i < 4; i++)
        {
            r.AmbientLight.Color = CourtPalette.TimeOfDay[i];
            test.Step();
            // Weights share their index with the palette: 0 is morning, 1 afternoon, 2 evening and
            // 3 night.
            var weights = r.Atmosphere.TimeWeights.ToArray();
            Assert.True(weights[i] > 0.9f, $"the room does not read colour {i} as its own time of day ({string.Join(", ", weights)})");
            var lit = r.AmbientLight.EffectiveColor;
            var key = r.KeyLight.Color;
            // Ambient and key light are added, so a time of day cannot pass as dark by dimming one
            // and raising the other.
            brightness[i] = Luma(lit) + Luma(key);
        }
        Assert.True(brightness[3] < 0.55f * brightness[0], "night should be far darker than morning");
        Assert.True(brightness[2] < brightness[1], "evening should be dimmer than the afternoon");
        // The loop ends on night, so the camera must have left the first backdrop colour behind.
        Assert.NotEqual(r.Camera.ClearColor, CourtPalette.Backdrop[0]);
    }

    [Fact]
    public void TorchesAndChandeliersGlowOnlyWhileTheCourtKeepsThemLit()
    {
        using var test = new TestHost();
        ThroneRoomParts? room = null;
        test.LoadScene(_ => room = ThroneRoom.Build());
        var r = room!;
        Assert.All(r.Torches, t => Assert.False(t.IsPlaying));
        Assert.NotEmpty(r.Chandeliers);
        Assert.All(r.Rays, ray => Assert.True(ray.IsPlaying));
        // Flames start unlit, and an unlit torch must have no glow at all, not just a faint one.
        Assert.Equal(0f, r.Atmosphere.TorchGlows[0].Alpha);

        foreach (var t in r.Torches) t.Play();
        foreach (var c in r.Chandeliers) c.Play();
        test.Step(60);
        Assert.All(r.Atmosphere.TorchGlows, g => Assert.True(g.Alpha > 0.3f));
        Assert.All(r.Atmosphere.ChandelierGlows, g => Assert.True(g.Alpha > 0.3f));
        Assert.All(r.Torches, t => Assert.True(t.ParticleCount > 0));

        foreach (var t in r.Torches) t.Stop();
        // Only the torches are put out. Their glow has to reach exactly zero within 60 frames
        // while the chandeliers keep theirs, which shows that the two groups are tracked apart.
        test.Step(60);
        Assert.All(r.Atmosphere.TorchGlows, g => Assert.Equal(0f, g.Alpha));
        Assert.All(r.Atmosphere.ChandelierGlows, g => Assert.True(g.Alpha > 0.3f));
    }

    /// <summary>
    /// The weights add up to 1, so a grey keeps its own level.
    /// </summary>
    private static float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
}
