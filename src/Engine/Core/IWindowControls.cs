namespace Tarvelock.Engine.Core;

/// <summary>What a game's settings may change about the window it runs in (the window has it; headless runs do not).</summary>
public interface IWindowControls
{
    /// <summary>True while the window covers the whole monitor.</summary>
    bool FullScreen { get; set; }
}
