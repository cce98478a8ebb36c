using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace NovaSortie.Scenes;

/// <summary>
/// The words of the story scenes and the credits. They are data (scenes/texts, embedded in the game's
/// assembly), so a line of the story changes without touching the code that lays it out. A story is
/// named by its key: "Mission1Intro", "Mission3Outro", "Epilogue".
/// </summary>
internal static class SceneTexts
{
    private const string StoryResource = "texts/story.json";
    private const string CreditsResource = "texts/credits.txt";

    /// <summary>One panel's words: who speaks, by their full title, and what they say.</summary>
    public sealed record StoryLine(string Speaker, string Text);

    private static readonly Lazy<Dictionary<string, StoryLine[]>> Stories = new(LoadStories);
    private static readonly Lazy<string> CreditsText = new(() => ReadResource(CreditsResource).ReplaceLineEndings("\n").TrimEnd('\n'));

    /// <summary>The panels of one story, in the order they are shown.</summary>
    public static IReadOnlyList<StoryLine> Story(string key) =>
        Stories.Value.TryGetValue(key, out var lines)
            ? lines
            : throw new InvalidDataException($"The story texts have no \"{key}\".");

    public static string Credits => CreditsText.Value;

    private static Dictionary<string, StoryLine[]> LoadStories()
    {
        using var stream = OpenResource(StoryResource);
        var file = JsonSerializer.Deserialize(stream, SceneTextJson.Default.StoryFile)
            ?? throw new InvalidDataException($"{StoryResource} is empty.");
        var stories = new Dictionary<string, StoryLine[]>();
        foreach (var (key, pages) in file.Stories)
            stories[key] = [.. pages.Select(page => new StoryLine(
                file.Cast.TryGetValue(page.Speaker, out var speaker)
                    ? speaker
                    : throw new InvalidDataException($"Story \"{key}\" has a speaker, \"{page.Speaker}\", who is not in the cast."),
                page.Text))];
        return stories;
    }

    private static Stream OpenResource(string name) =>
        Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
            ?? throw new InvalidDataException($"The game's assembly carries no {name}.");

    private static string ReadResource(string name)
    {
        using var reader = new StreamReader(OpenResource(name));
        return reader.ReadToEnd();
    }

    internal sealed record StoryFile(Dictionary<string, string> Cast, Dictionary<string, StoryPage[]> Stories);

    internal sealed record StoryPage(string Speaker, string Text);
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, RespectRequiredConstructorParameters = true,
    RespectNullableAnnotations = true)]
[JsonSerializable(typeof(SceneTexts.StoryFile))]
internal sealed partial class SceneTextJson : JsonSerializerContext;
