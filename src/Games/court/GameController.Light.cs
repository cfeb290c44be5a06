using System.Collections;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;

namespace Tarvelock.Games.Court;

/// <summary>
/// The throne room's light follows the day: each finished audience moves the time of day on by the
/// share of the day's audiences passed, the light blends towards that time's colour, chandeliers
/// burn in the evening and torches at night.
/// </summary>
public sealed partial class GameController
{
    /// <summary>
    /// The time-of-day index after <paramref name="eventsPassed"/> of <paramref name="eventsPerDay"/>
    /// audiences: (4 / per day) × passed in single precision, truncated, so 41 and 47 audiences a
    /// day end on 3 rather than 4.
    /// </summary>
    internal static int TimeOfDayIndex(int eventsPerDay, int eventsPassed)
    {
        float share = (float)(4f / eventsPerDay);
        float product = (float)(share * eventsPassed);
        return (int)product;
    }

    /// <summary>Sets the time of day, the torches and chandeliers, and starts a colour blend, from the audiences passed today.</summary>
    public void SetLightAndTimeOfDay()
    {
        int index = TimeOfDayIndex(numberOfEventsPerDay, eventsPassedThisDay);
        if (index < 4) timeOfDay = (TimeOfDay)index;
        if (index == 3)
        {
            foreach (var torch in torches) torch.Play();
        }
        else if (index == 2)
        {
            foreach (var chandelier in chandeliers) chandelier.Play();
        }
        else
        {
            foreach (var torch in torches) torch.Stop();
            foreach (var chandelier in chandeliers) chandelier.Stop();
        }
        if (index < 4)
        {
            timerForLightChange = 0f;
            StartRoutine(ChangeColor(index));
        }
    }

    /// <summary>Blends the light, then the rays, towards the time's colour by the frame's duration each frame, for <see cref="durationForLightChange"/> seconds.</summary>
    public IEnumerator ChangeColor(int indexForColor) =>
        (Free(colorChanges) ?? Keep(colorChanges, new ColorChange(this))).Begin(indexForColor);

    private readonly List<ColorChange> colorChanges = new(2);

    /// <summary>The steps of <see cref="ChangeColor"/>: a frame's wait, then one blend step a frame until the time is up.</summary>
    private sealed class ColorChange(GameController court) : KeptRoutine
    {
        private int indexForColor;
        private Color target;
        private bool started, targetKnown;

        public ColorChange Begin(int indexForColor)
        {
            this.indexForColor = indexForColor;
            started = targetKnown = false;
            Take();
            return this;
        }

        public override bool MoveNext()
        {
            if (!Busy) return false;
            if (!started)
            {
                started = true;
                return true; // the next frame
            }
            if (!targetKnown)
            {
                target = indexForColor < court.timeOfDayColors.Count ? court.timeOfDayColors[indexForColor] : court.MorningColor;
                targetKnown = true;
            }
            float dt = Time.DeltaTime;
            if (court.ambientLight != null)
            {
                court.ambientLight.Color = Color.Lerp(court.ambientLight.Color, target, dt);
                foreach (var ray in court.rays) ray.StartColor = Color.Lerp(court.ambientLight.Color, target, dt);
            }
            court.timerForLightChange += dt;
            if (court.timerForLightChange > court.durationForLightChange) return End();
            return true;
        }
    }
}
