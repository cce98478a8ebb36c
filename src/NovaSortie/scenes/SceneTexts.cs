using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace NovaSortie.Scenes;

/// <summary>
/// The words of the story scenes, the credits and the game's own privacy pages. They are data (scenes/texts, embedded in the game's
/// assembly), so a line of the story changes without touching the code that lays it out. A story is
/// named by its key: "Mission1Intro", "Mission3Outro", "Epilogue"; a privacy page by "PrivacyPolicy" or
/// "DataRights".
/// </summary>
internal static class SceneTexts
{
    private const string StoryResource = "texts/story.json";
    private const string CreditsResource = "texts/credits.txt";
    private const string PrivacyResource = "texts/privacy.json";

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

    /// <summary>A page of the game's own: its title, and its sections in reading order.</summary>
    public sealed record Document(string Title, IReadOnlyList<DocumentSection> Sections);

    public sealed record DocumentSection(string Heading, string Text);

    private static readonly Lazy<Dictionary<string, Document>> Documents = new(LoadDocuments);

    public static Document PrivacyPage(string key) =>
        Documents.Value.TryGetValue(key, out var document)
            ? document
            : throw new InvalidDataException($"The privacy texts have no \"{key}\".");

    private static Dictionary<string, Document> LoadDocuments()
    {
        using var stream = OpenResource(PrivacyResource);
        var file = JsonSerializer.Deserialize(stream, SceneTextJson.Default.DictionaryStringDocumentFile)
            ?? throw new InvalidDataException($"{PrivacyResource} is empty.");
        return file.ToDictionary(entry => entry.Key, entry => new Document(entry.Value.Title,
            [.. entry.Value.Sections.Select(section => new DocumentSection(section.Heading, section.Text))]));
    }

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

    internal sealed record DocumentFile(string Title, DocumentSectionFile[] Sections);

    internal sealed record DocumentSectionFile(string Heading, string Text);
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, RespectRequiredConstructorParameters = true,
    RespectNullableAnnotations = true)]
[JsonSerializable(typeof(SceneTexts.StoryFile))]
[JsonSerializable(typeof(Dictionary<string, SceneTexts.DocumentFile>))]
internal sealed partial class SceneTextJson : JsonSerializerContext;
