using System.Numerics;
using NovaSortie.Ads;
using NovaSortie.Art;
using NovaSortie.Engine;
using NovaSortie.Engine.Ui;

namespace NovaSortie.Scenes;

/// <summary>
/// The game's own privacy policy and data-rights page, laid over a screen that has privacy buttons: a
/// dimmed screen, a card with the page's sections in two columns, and a Close button (Esc too). The
/// words are data, read through <see cref="SceneTexts"/>.
/// </summary>
public static class PrivacyPages
{
    private static readonly Vector2 Card = new(1720, 1040);
    private const float ColumnWidth = 760f;
    private const float ColumnGap = 60f;
    private const float HeadingHeight = 40f;
    private const float SectionGap = 22f;
    // Each section's text gets room for this many lines of its type.
    private const float TextSize = 26f;
    private const float PolicyLines = 6f;
    private const float RightsLines = 5f;
    private const float LineHeight = 33f;

    /// <summary>Authored last among a screen's UI, so the pages cover it.</summary>
    public static PrivacyDocumentUIController AddTo(SceneKit kit)
    {
        var pages = kit.Object("PrivacyPages").AddComponent<PrivacyDocumentUIController>();
        pages.PrivacyPolicyPage = Page(kit, pages, "PrivacyPolicy", top: -390, PolicyLines);
        pages.DataRightsPage = Page(kit, pages, "DataRights", top: -300, RightsLines);
        pages.ConsentIDText = kit.Label("DataRightsConsentID", "", ScreenAnchor.Center, new Vector2(0, -385), SceneKit.BodySize,
            Palette.Accent, box: new Vector2(Card.X - 120, 44), parent: pages.DataRightsPage, wrap: true);
        return pages;
    }

    private static SceneObject Page(SceneKit kit, PrivacyDocumentUIController pages, string key, float top, float lines)
    {
        var document = SceneTexts.PrivacyPage(key);
        // The shade covers the whole screen, so no press reaches the buttons under the page.
        var shade = kit.Panel(key + "Page", ScreenAnchor.Center, Vector2.Zero, new Vector2(UiElement.ReferenceWidth, UiElement.ReferenceHeight));
        shade.Fill = Rgba.Hex("#05081A").WithAlpha(0.75f);
        shade.Border = Rgba.Hex("#05081A").WithAlpha(0f);
        shade.Modal = true;
        var root = shade.GameObject;
        kit.Panel(key + "Card", ScreenAnchor.Center, Vector2.Zero, Card, root).Fill = Rgba.Hex("#111735").WithAlpha(0.98f);
        kit.Label(key + "Title", document.Title, ScreenAnchor.Center, new Vector2(0, -Card.Y / 2 + 60), SceneKit.HeadingSize, Palette.Accent,
            box: new Vector2(Card.X - 120, 60), parent: root);

        // Sections fill the left column, then the right, each with its heading over its text.
        var perColumn = (document.Sections.Count + 1) / 2;
        var textHeight = lines * LineHeight;
        for (var i = 0; i < document.Sections.Count; i++)
        {
            var section = document.Sections[i];
            var x = (i < perColumn ? -1 : 1) * (ColumnWidth + ColumnGap) / 2;
            var y = top + i % perColumn * (HeadingHeight + textHeight + SectionGap);
            kit.Label($"{key}Heading{i + 1}", section.Heading, ScreenAnchor.Center, new Vector2(x, y + HeadingHeight / 2), SceneKit.BodySize,
                Palette.TextPrimary, TextAlign.Left, new Vector2(ColumnWidth, HeadingHeight), root);
            kit.Label($"{key}Text{i + 1}", section.Text, ScreenAnchor.Center, new Vector2(x, y + HeadingHeight + textHeight / 2),
                TextSize, Palette.TextSecondary, TextAlign.Left, new Vector2(ColumnWidth, textHeight), root, wrap: true);
        }

        var close = kit.Button(key + "CloseButton", "Close", ScreenAnchor.Center, new Vector2(0, Card.Y / 2 - 70), pages.ClosePage,
            new Vector2(280, 72), root);
        close.Cancels = true; // Esc and the gamepad's B
        root.SetActive(false);
        return root;
    }
}
