namespace Tarvelock.Games.Workshop;

/// <summary>
/// The animator parameters and animation events the workshop's pieces and the scene's figures
/// share: the scene builds its controllers and clips with these names, the components set and
/// receive them.
/// </summary>
public static class WorkshopAnimator
{
    /// <summary>
    /// Float, 0 to 1: how far a scrubbed animation has played (the hose bending with its reach,
    /// the scarf and the balloon's knot being tied).
    /// </summary>
    public const string PARAM = "param";

    /// <summary>Trigger: the customer steps up to the counter.</summary>
    public const string TURN_RIGHT = "TurnRight";

    /// <summary>Trigger: the customer takes the finished toy and leaves.</summary>
    public const string GRAB = "Grab";

    /// <summary>Event of the customer's step to the counter: it begins.</summary>
    public const string TURN_RIGHT_START = nameof(Customer.TurnRightStart);

    /// <summary>Event of the customer's step to the counter: the customer stands at it.</summary>
    public const string TURN_RIGHT_END = nameof(Customer.TurnRightEnd);

    /// <summary>Event of the grab: the hand closes on the toy.</summary>
    public const string ON_GRAB = nameof(Customer.OnGrab);

    /// <summary>Event of the grab: the customer turns away with the toy.</summary>
    public const string GRAB_TURN_LEFT_START = nameof(Customer.GrabTurnLeftStart);

    /// <summary>Event of the grab: the customer walks off.</summary>
    public const string GRAB_WALK_START = nameof(Customer.GrabWalkStart);
}
