using Tarvelock.Engine.Content;

namespace Tarvelock.Games.Court;

/// <summary>Registers the story asset ("ConversationManager") and its check for --validate-content.</summary>
public static class StoryContent
{
    public static void Register()
    {
        ContentLibrary.RegisterLoader(ConversationManager.ASSET_NAME, root => StoryImporter.Load(root));
        ContentLibrary.RegisterValidator("story", root => StoryImporter.Read(root).Errors);
    }
}
