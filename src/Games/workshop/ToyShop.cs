using Tarvelock.Engine.Core;

namespace Tarvelock.Games.Workshop;

/// <summary>Marks the finished toy on the counter that the customer takes in hand.</summary>
public sealed class ToyShop : Component
{
    public static ToyShop? instance { get => HostLocal<ToyShop>.Value; set => HostLocal<ToyShop>.Value = value; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
