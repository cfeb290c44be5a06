using Tarvelock.Engine.Core;

namespace Tarvelock.Games.Runner;

/// <summary>Switches on one of a track piece's alternative objects, by weight and first level, and the others off.</summary>
public sealed class RandomObjectActivation : Component, SetupObjectInterface
{
    /// <summary>One alternative: an object inside the piece, its weight, and the first level that may choose it.</summary>
    public struct GameObjectData
    {
        public GameObject gameObject;
        public int frequency;
        public int startFromLevelNumber;
    }

    public GameObjectData[] gameObjects = [];

    public void SetupObject()
    {
        int chosen = WeightedChoice.Choose(gameObjects, g => g.frequency, g => g.startFromLevelNumber);
        for (int i = 0; i < gameObjects.Length; i++) gameObjects[i].gameObject?.SetActive(i == chosen);
    }
}
