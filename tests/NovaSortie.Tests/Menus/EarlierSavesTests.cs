/*
 * Drives the options panel of earlier saves, the question asked before a restore, and the main
 * menu's notice of storage trouble. The two restore tests open a real store in a temporary folder,
 * with the clock moved by hand, and play through the harness on top of it. They compare the coins
 * in the game's static field with those in the store, because a restore has to change both. The
 * notice test needs no file: it hands an in-memory store a ready-made problem and measures the
 * layout that results.
 */
using System.Numerics;
using NovaSortie.Engine;
using NovaSortie.Engine.Storage;
using NovaSortie.Engine.Ui;
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Progress;
using NovaSortie.Testing;
using NovaSortie.Tests.Storage;

namespace NovaSortie.Tests.Menus;

/// <summary>The earlier saves as the player meets them: listed in the options, restored after asking, offered after a damaged start.</summary>
[Collection(GameCollection.Name)]
public sealed class EarlierSavesTests() : StoreFolderTests("nova-earlier-")
{
    /// <summary>
    /// Asks whether the object is really showing, so a hidden parent counts as well. The tests also
    /// call it for things that must be hidden, so the object has to exist even then.
    /// </summary>
    private static bool Shown(GameHarness game, string name) => game.Find(name).ActiveInHierarchy;

    [Fact]
    public void The_options_list_the_copies_with_their_times_and_a_restore_asks_before_it_replaces_anything()
    {
        using var store = Open();
        // The saves fall at 0, 120 and 125 seconds and leave two copies to list, which is why the
        // third row must be hidden further down. Restoring the second row gives back 10, the
        // oldest amount.
        SaveCoins(store, 10);
        clock.Advance(TimeSpan.FromMinutes(2));
        SaveCoins(store, 20);
        clock.Advance(TimeSpan.FromSeconds(5));
        SaveCoins(store, 30);
        var game = new GameHarness(store: store);
        game.LoadScene(SceneCatalogue.MainMenu).Advance(0.3);
        Assert.Equal(30, PlayerSpaceshipController.coins);

        game.Click("OptionsButton").Click("OptionsPage3Tab").Click("EarlierSavesButton");
        Assert.True(Shown(game, "EarlierSavesMenu"));
        Assert.Equal(EarlierSavesUIController.When(store.Backups[0]), game.Get<TextLabel>("EarlierSave1Text").Text);
        Assert.Equal(EarlierSavesUIController.When(store.Backups[1]), game.Get<TextLabel>("EarlierSave2Text").Text);
        Assert.Contains("2026", game.Get<TextLabel>("EarlierSave2Text").Text);
        Assert.False(Shown(game, "EarlierSave3Text"));
        Assert.False(Shown(game, "EarlierSave3RestoreButton"));

        // The older copy: asked first, and "keep" changes nothing.
        game.Click("EarlierSave2RestoreButton");
        Assert.True(Shown(game, "RestoreQuestion"));
        game.Click("RestoreNoButton").Advance(0.1);
        Assert.False(Shown(game, "RestoreQuestion"));
        // The first number is what the game is playing with, the second what is stored. Saying no
        // must leave both at 30.
        Assert.Equal((30, 30), (PlayerSpaceshipController.coins, store.GetInt("Coins")));

        game.Click("EarlierSave2RestoreButton").Click("RestoreYesButton").Advance(0.1);
        // Had the restore reached just the store, the static field would still hold 30 and could
        // be saved over the 10 later.
        Assert.Equal((10, 10), (PlayerSpaceshipController.coins, store.GetInt("Coins")));
        Assert.Contains("is back", game.Get<TextLabel>("EarlierSavesMessage").Text);
        // What was replaced is now the newest copy, listed at once.
        Assert.True(Shown(game, "EarlierSave3Text"));
        Assert.Equal(EarlierSavesUIController.When(store.Backups[0]), game.Get<TextLabel>("EarlierSave1Text").Text);

        game.Advance(2);   // the progress manager's own saves must not bring the replaced progress back
        store.Flush();
        Assert.Equal(10, store.GetInt("Coins"));
    }

    [Fact]
    public void After_a_damaged_start_the_menu_offers_the_newest_good_copy_and_a_yes_brings_it_back()
    {
        // The block closes the first store before its file is overwritten and opened again.
        using (var earlier = Open())
            SaveCoins(earlier, 77);
        // Replaces the whole file with one repeated byte, so nothing of the saved 77 is left in it
        // and the coins can come back from a copy alone.
        File.WriteAllBytes(StorePath, [.. Enumerable.Repeat((byte)0x5A, 8192)]);
        clock.Advance(TimeSpan.FromMinutes(3));

        using var store = Open();
        var game = new GameHarness(store: store);
        game.LoadScene(SceneCatalogue.MainMenu).Advance(0.3);
        // The unreadable file counts as no progress, so play starts from 0 until the player
        // answers. The copy is offered, not put back unasked.
        Assert.Equal(0, PlayerSpaceshipController.coins);
        Assert.True(Shown(game, "RestoreQuestion"));
        Assert.Contains("could not be read", game.Get<TextLabel>("RestoreQuestionText").Text);
        Assert.Contains(EarlierSavesUIController.When(store.OfferedBackup!), game.Get<TextLabel>("RestoreQuestionText").Text);

        Assert.True(game.Get<TextLabel>("ProgressNotice").IsVisible);
        game.Click("RestoreYesButton").Advance(0.1);
        Assert.Equal((77, 77), (PlayerSpaceshipController.coins, store.GetInt("Coins")));
        // The progress is back: the notice of its loss goes.
        Assert.Null(store.Problem);
        Assert.False(game.Get<TextLabel>("ProgressNotice").IsVisible);

        // Answered once, never asked again in the run.
        game.LoadScene(SceneCatalogue.ModeSelection).LoadScene(SceneCatalogue.MainMenu).Advance(0.3);
        // Going to another scene and back starts the main menu afresh, which is where the offer
        // would come up again if the answer were not remembered.
        Assert.False(Shown(game, "EarlierSavesMenu"));
    }

    /// <summary>
    /// These words pick an arm of the switch in the test below. The last one lands in the catch-all
    /// arm, so a new word needs an arm of its own or it repeats the "cannot save" case.
    /// </summary>
    public static TheoryData<string> Troubles => ["read-only", "damaged", "cannot save"];

    [Theory]
    [MemberData(nameof(Troubles))]
    public void The_progress_notice_covers_no_button_of_the_main_menu(string trouble)
    {
        var store = new InMemoryKeyValueStore
        {
            Problem = trouble switch
            {
                "read-only" => new StoreProblem(CouldNotRead: false, CannotSave: true, ReadOnly: true),
                "damaged" => new StoreProblem(CouldNotRead: true, CannotSave: false,
                    "/home/a-player-with-a-long-name/.local/share/NovaSortie/progress.db.unreadable-20261225-200000"),
                _ => new StoreProblem(CouldNotRead: false, CannotSave: true),
            },
        };
        // Every link set, so the row of links along the bottom is there too.
        var game = new GameHarness(store: store, configure: s =>
        {
            s.Links.DiscordInvite = s.Links.PatreonPage = s.Links.Website = s.Links.YoutubePage = "https://example.org/";
        });
        game.LoadScene(SceneCatalogue.MainMenu).Advance(0.3);

        var notice = game.Get<TextLabel>("ProgressNotice");
        Assert.True(notice.IsVisible);
        // Objects without a button give null, which OfType drops. Hidden buttons are left out
        // because covering them does no harm.
        var buttons = game.Runtime.Objects.Select(o => o.GetComponent<UiButton>()).OfType<UiButton>().Where(b => b.IsVisible).ToList();
        // These two names prove that the list was really filled, down to the row of links. With an
        // empty list the loop below would pass without checking anything.
        Assert.Contains(buttons, b => b.GameObject.Name == "QuitButton");
        Assert.Contains(buttons, b => b.GameObject.Name == "YoutubeButton");
        foreach (var button in buttons)
            Assert.False(Overlap(notice, button), $"The notice covers {button.GameObject.Name}.");
        // The text fits its box at a generous width per letter, so it never spills onto what is beside it.
        var lettersPerLine = (int)(notice.Size.X / (notice.FontSize * 0.6f));
        var lines = notice.Text.Split(' ').Aggregate((Lines: 1, Width: 0), (at, word) =>
            at.Width + word.Length + 1 > lettersPerLine ? (at.Lines + 1, word.Length) : (at.Lines, at.Width + word.Length + 1)).Lines;
        // Each line is given 1.4 times the font size in height: three lines at size 20 need 84
        // units.
        Assert.True(lines * notice.FontSize * 1.4f <= notice.Size.Y, $"{lines} lines do not fit the notice's box.");
    }

    /// <summary>
    /// Two boxes overlap when each starts before the other ends, across and down. The comparisons
    /// are strict, so boxes that merely touch do not count: one from 0 to 10 and one from 10 to 20
    /// are apart.
    /// </summary>
    private static bool Overlap(UiElement a, UiElement b)
    {
        Vector2 aEnd = a.TopLeft + a.Size, bEnd = b.TopLeft + b.Size;
        return a.TopLeft.X < bEnd.X && b.TopLeft.X < aEnd.X && a.TopLeft.Y < bEnd.Y && b.TopLeft.Y < aEnd.Y;
    }
}
