/*
 * Lets a shop balloon drift after the customer's hand: Customer.OnGrab finds it through the static
 * instance and sets isFollowing, and from then on Update moves it a little each frame.
 */
using System.Numerics;
using Tarvelock.Engine.Core;

namespace Tarvelock.Games.Workshop;

/// <summary>A shop balloon that, once following, trails the customer's hand by its string.</summary>
public sealed class BalloonShop : Component
{
    public static BalloonShop? instance { get => HostLocal<BalloonShop>.Value; set => HostLocal<BalloonShop>.Value = value; }

    public bool isFollowing;
    public Transform stringTran = null!;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        if (!isFollowing) return;
        var hand = Customer.customer?.handMiddle;
        if (hand == null) return;
        stringTran.LookAt(hand.Position);
        var p = Transform.Position;
        // The height stays fixed, and 8% of the gap closes per frame: 1 unit leaves 0.92, then
        // 0.8464.
        var goal = new Vector3(hand.Position.X, p.Y, hand.Position.Z);
        Transform.Position = p + (goal - p) * 0.08f;
    }
}
