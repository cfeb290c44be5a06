using Tarvelock.Engine.Core;
using Tarvelock.Games.Runner;

namespace Tarvelock.Games.Scenes.RunnerArt;

/// <summary>
/// Fills a regular track piece's chosen alternative with its objects once the piece is set up.
/// The piece's <see cref="RandomObjectActivation"/> switches one alternative on and the others off
/// for good, so only the one switched on is made: the others stay empty groups, which saves a
/// level's build the objects nobody could ever see. Set up after the choice (it is added after the
/// <see cref="RandomObjectActivation"/>), it fills whichever alternative is on and not yet filled.
/// </summary>
internal sealed class AlternativeContent : Component, SetupObjectInterface
{
    public TrackSegmentDef? def;
    public RandomObjectActivation? choice;

    // One bit per alternative already filled.
    private ulong filled;

    public void SetupObject()
    {
        if (def == null || choice == null) return;
        var groups = choice.gameObjects;
        int count = System.Math.Min(System.Math.Min(groups.Length, def.Alternatives.Count), 64);
        for (int i = 0; i < count; i++)
        {
            var group = groups[i].gameObject;
            if (group == null || group.IsDestroyed || !group.ActiveSelf || (filled & (1UL << i)) != 0) continue;
            filled |= 1UL << i;
            TrackArt.AddPieces(group, def, i);
        }
    }
}
