using Tarvelock.Engine.Core;
using Tarvelock.Engine.Input;

namespace Tarvelock.Games;

/// <summary>
/// A player bot for <c>--autoplay</c>: before every frame it looks at the game and moves the finger.
/// The app makes <paramref name="finger"/> the host's pointer script, so the game reads only the bot.
/// </summary>
public interface IAutoplayBot
{
    void BeforeFrame(GameHost host, ScriptedPointer finger);
}
