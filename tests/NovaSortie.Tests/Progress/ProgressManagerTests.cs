/*
 * Drives saving, loading, deletion and campaign reset from the outside and checks both the
 * key-value store and the static fields that hold progress in memory. A test sets a static request
 * flag or clicks a screen's buttons, lets the GameHarness run frames, then reads the store, the
 * log and the fields. The main menu has to be loaded first, because that is where stored progress
 * is read into memory. Store and memory are checked apart throughout: a deletion or reset empties
 * keys in the store while the fields keep their values, and NextRun stands for the restart that
 * reads the store again.
 */
using NovaSortie.Ads;
using NovaSortie.DataCollection;
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Progress;
using NovaSortie.Shop;

namespace NovaSortie.Tests.Progress;

[Collection(GameCollection.Name)]
public class ProgressManagerTests
{
    // Written out independently of the game's own table, so a misspelt key or a key bound to the wrong
    // field shows up.
    private static readonly (string Key, Action<int> Set, Func<int> Get)[] Numbers =
    [
        ("Coins", v => PlayerSpaceshipController.coins = v, () => PlayerSpaceshipController.coins),
        ("HealthUpgradeLevel", v => SpaceshipUpgradeUIController.healthUpgradeLevel = v, () => SpaceshipUpgradeUIController.healthUpgradeLevel),
        ("AmmoUpgradeLevel", v => SpaceshipUpgradeUIController.ammoUpgradeLevel = v, () => SpaceshipUpgradeUIController.ammoUpgradeLevel),
        ("RocketsCount", v => ControlScript.rocketCount = v, () => ControlScript.rocketCount),
        ("DoNotAskAgain", v => EmailCollection.doNotAskAgain = v, () => EmailCollection.doNotAskAgain),
        ("EmailProvided", v => EmailCollection.emailProvided = v, () => EmailCollection.emailProvided),
        ("CampaginMission1Completed", v => CampaginProgressManager.CampaginMission1Completed = v, () => CampaginProgressManager.CampaginMission1Completed),
        ("CampaginMission2Completed", v => CampaginProgressManager.CampaginMission2Completed = v, () => CampaginProgressManager.CampaginMission2Completed),
        ("CampaginMission3Completed", v => CampaginProgressManager.CampaginMission3Completed = v, () => CampaginProgressManager.CampaginMission3Completed),
        ("CampaginMission4Completed", v => CampaginProgressManager.CampaginMission4Completed = v, () => CampaginProgressManager.CampaginMission4Completed),
        ("AdvertisingTypeChoosen", v => PersonalisedAdvertisingController.choosenAdvertisingType = v, () => PersonalisedAdvertisingController.choosenAdvertisingType),
        ("PersonalisedAdvertisingConsentGiven", v => PersonalisedAdvertisingController.personalisedAdvertisingConsentGiven = v, () => PersonalisedAdvertisingController.personalisedAdvertisingConsentGiven),
        ("RainbowSkinPurchased", v => CustomiseSpaceshipUIController.rainbowSkinPurchased = v, () => CustomiseSpaceshipUIController.rainbowSkinPurchased),
        ("RedWhiteSkinPurchased", v => CustomiseSpaceshipUIController.redWhiteSkinPurchased = v, () => CustomiseSpaceshipUIController.redWhiteSkinPurchased),
        ("HotDogSkinPurchased", v => CustomiseSpaceshipUIController.hotDogSkinPurchased = v, () => CustomiseSpaceshipUIController.hotDogSkinPurchased),
        ("BlackWhiteSkinPurchased", v => CustomiseSpaceshipUIController.blackWhiteSkinPurchased = v, () => CustomiseSpaceshipUIController.blackWhiteSkinPurchased),
        ("TrophySkinPurchased", v => CustomiseSpaceshipUIController.trophySkinPurchased = v, () => CustomiseSpaceshipUIController.trophySkinPurchased),
        ("RainbowSkinEquipped", v => PlayerSpaceshipController.rainbowSkinEquipped = v, () => PlayerSpaceshipController.rainbowSkinEquipped),
        ("RedWhiteSkinEquipped", v => PlayerSpaceshipController.redWhiteSkinEquipped = v, () => PlayerSpaceshipController.redWhiteSkinEquipped),
        ("HotDogSkinEquipped", v => PlayerSpaceshipController.hotDogSkinEquipped = v, () => PlayerSpaceshipController.hotDogSkinEquipped),
        ("BlackWhiteSkinEquipped", v => PlayerSpaceshipController.blackWhiteSkinEquipped = v, () => PlayerSpaceshipController.blackWhiteSkinEquipped),
        ("TrophySkinEquipped", v => PlayerSpaceshipController.trophySkinEquipped = v, () => PlayerSpaceshipController.trophySkinEquipped),
        ("BlueYellowSkinPurchased", v => CustomiseSpaceship2UIController.blueYellowSkinPurchased = v, () => CustomiseSpaceship2UIController.blueYellowSkinPurchased),
        ("GreenYellowSkinPurchased", v => CustomiseSpaceship2UIController.greenYellowSkinPurchased = v, () => CustomiseSpaceship2UIController.greenYellowSkinPurchased),
        ("BlueGreenSkinPurchased", v => CustomiseSpaceship2UIController.blueGreenSkinPurchased = v, () => CustomiseSpaceship2UIController.blueGreenSkinPurchased),
        ("BluePurpleSkinPurchased", v => CustomiseSpaceship2UIController.bluePurpleSkinPurchased = v, () => CustomiseSpaceship2UIController.bluePurpleSkinPurchased),
        ("RedSkinPurchased", v => CustomiseSpaceship2UIController.redSkinPurchased = v, () => CustomiseSpaceship2UIController.redSkinPurchased),
        ("BlueYellowSkinEquipped", v => PlayerSpaceshipController.blueYellowSkinEquipped = v, () => PlayerSpaceshipController.blueYellowSkinEquipped),
        ("GreenYellowSkinEquipped", v => PlayerSpaceshipController.greenYellowSkinEquipped = v, () => PlayerSpaceshipController.greenYellowSkinEquipped),
        ("BlueGreenSkinEquipped", v => PlayerSpaceshipController.blueGreenSkinEquipped = v, () => PlayerSpaceshipController.blueGreenSkinEquipped),
        ("BluePurpleSkinEquipped", v => PlayerSpaceshipController.bluePurpleSkinEquipped = v, () => PlayerSpaceshipController.bluePurpleSkinEquipped),
        ("RedSkinEquipped", v => PlayerSpaceshipController.redSkinEquipped = v, () => PlayerSpaceshipController.redSkinEquipped),
        ("ArcadeBestScore", v => GameOverUIController.bestScore = v, () => GameOverUIController.bestScore),
    ];

    /// <summary>
    /// Keys still in the store after a confirmed deletion on a build that is not a development
    /// build. ConsentID holds text, so it has no row in Numbers and is handled on its own wherever
    /// keys are counted.
    /// </summary>
    private static readonly string[] KeptByDeletion =
        ["DoNotAskAgain", "EmailProvided", "AdvertisingTypeChoosen", "PersonalisedAdvertisingConsentGiven", "ConsentID"];

    /// <summary>
    /// The keys a campaign reset takes out of the store. Each must also occur in Numbers exactly
    /// once, since the reset test looks them up there with Single, which throws on a missing or
    /// repeated key.
    /// </summary>
    private static readonly string[] CampaignKeys =
        ["CampaginMission1Completed", "CampaginMission2Completed", "CampaginMission3Completed", "CampaginMission4Completed"];

    /// <summary>
    /// Gives each field in Numbers a value of its own, so two keys bound to each other's fields
    /// cannot pass unnoticed.
    /// </summary>
    private static void FillEveryField(int first = 101, string consent = "7f3a-consent")
    {
        // The value is the start plus the row's position: with the default 101, Coins gets 101,
        // HealthUpgradeLevel 102, and ArcadeBestScore, the last of the 33 rows, 133. Reordering
        // the rows changes the values that the campaign reset test spells out.
        for (var i = 0; i < Numbers.Length; i++) Numbers[i].Set(first + i);
        EmailCollection.localId = consent;
    }

    /// <summary>A new run of the game on the store that the previous run left behind, started at the main menu.</summary>
    internal static GameHarness NextRun(GameHarness previous, Action<GameHarness>? before = null)
    {
        // Copies the previous store into a new harness by value type: whole numbers through
        // SetInt, the rest cast to string. A stored value of a third type would throw at that
        // cast.
        var game = new GameHarness();
        foreach (var (key, value) in previous.Store.Saved)
            if (value is int number) game.Store.SetInt(key, number);
            else game.Store.SetString(key, (string)value);
        // The copy must be complete and saved before the main menu loads, as that load reads it.
        game.Store.Save();
        // The hook runs after the store is filled and before the first scene, the last moment to
        // change what the new run will find.
        before?.Invoke(game);
        return game.LoadScene(SceneCatalogue.MainMenu);
    }

    [Fact]
    public void Every_key_survives_a_restart_and_a_save_says_where_it_happened()
    {
        // The main menu comes first for the initial load; moving on to the mode selection gives
        // the save a different scene to name in the log.
        var game = new GameHarness().LoadScene(SceneCatalogue.MainMenu).LoadScene(SceneCatalogue.ModeSelection);
        FillEveryField();
        // Setting the flag only asks for a save. The work is done in the frame that follows, which
        // also clears the flag.
        ProgressManager.saveData = true;
        game.Step();

        Assert.False(ProgressManager.saveData);
        Assert.Equal("Saving:ModeSelection", game.Log[^1]);
        // 33 numbers and the consent id make 34 keys, so a key missing from Numbers, or an extra
        // one written by the game, breaks this count.
        Assert.Equal(Numbers.Length + 1, game.Store.Saved.Count);
        for (var i = 0; i < Numbers.Length; i++) Assert.Equal(101 + i, game.Store.Saved[Numbers[i].Key]);
        Assert.Equal("7f3a-consent", game.Store.Saved["ConsentID"]);

        NextRun(game);
        // Compares with True rather than Equal so that a failure names the key and not just two
        // numbers.
        for (var i = 0; i < Numbers.Length; i++) Assert.True(101 + i == Numbers[i].Get(), Numbers[i].Key);
        Assert.Equal("7f3a-consent", EmailCollection.localId);
    }

    [Fact]
    public void The_first_load_of_an_empty_store_gives_zeros_and_an_empty_consent_id()
    {
        var game = new GameHarness();
        // The fields are dirtied after the harness is built and before the menu loads, so the
        // zeros and the empty text below have to come from loading the empty store, not from
        // untouched fields.
        FillEveryField(first: 9, consent: "left over");
        game.LoadScene(SceneCatalogue.MainMenu);

        Assert.False(ProgressManager.loadData);
        Assert.All(Numbers, n => Assert.True(n.Get() == 0, n.Key));
        Assert.Equal("", EmailCollection.localId);
    }

    [Theory]
    [InlineData("CancelDeleteButton")]
    [InlineData(null)] // Esc, through the screen's keys
    public void Declining_the_second_question_deletes_nothing_and_unlocks_the_page(string? answer)
    {
        var game = new GameHarness();
        game.Store.SetInt("Coins", 77);
        game.Store.Save();
        game.LoadScene(SceneCatalogue.MainMenu).LoadScene(SceneCatalogue.ResetGameProgress);
        game.Click("DeleteProgressButton");
        // The back button is locked as soon as the question opens, so the page cannot be left with
        // it unanswered.
        Assert.False(game.Get<NovaSortie.Engine.Ui.UiButton>("BackButton").Interactable);
        // Escape is held for one frame and let go for another, so the press and the release are
        // each seen by a frame.
        if (answer is not null) game.Click(answer);
        else game.Press(NovaSortie.Engine.Key.Escape).Step().Release(NovaSortie.Engine.Key.Escape).Step();

        Assert.False(game.Find("DeleteConfirmation").ActiveSelf);
        // Two seconds is longer than the one second between a confirmed deletion and the close, so
        // a deletion started by mistake would have quit the game by now.
        game.Advance(2);
        Assert.False(game.Runtime.HasQuit);
        Assert.Equal(77, game.Store.Saved["Coins"]);
        Assert.True(game.Get<NovaSortie.Engine.Ui.UiButton>("BackButton").Interactable);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_save_and_a_deletion_in_one_frame_leave_only_what_the_deletion_keeps_then_the_game_closes(bool developmentBuild)
    {
        var game = new GameHarness();
        game.Device.IsDevelopmentBuild = developmentBuild;
        // A key outside the game's own list, to show how far the deletion reaches: it survives on
        // a normal build and goes on a development build.
        game.Store.SetInt("SomethingElse", 1);
        game.Store.Save();
        game.LoadScene(SceneCatalogue.MainMenu).LoadScene(SceneCatalogue.ResetGameProgress);
        FillEveryField();

        // The save is requested ahead of the deletion. Were it carried out last, Coins and the
        // other progress keys would be back in the store when the keys are compared.
        ProgressManager.saveData = true;
        game.Click("DeleteProgressButton");
        Assert.True(game.Find("DeleteConfirmation").ActiveSelf); // asked once more: nothing is deleted yet
        Assert.False(ProgressManager.deleteData);
        game.Click("ConfirmDeleteButton");

        // A development build must end with no keys; otherwise the five kept keys and
        // SomethingElse remain, six in all. Both sides are sorted, so the store's own order does
        // not matter.
        var expected = developmentBuild ? [] : KeptByDeletion.Append("SomethingElse").Order().ToArray();
        Assert.Equal(expected, game.Store.Saved.Keys.Order().ToArray());
        Assert.Equal(101, PlayerSpaceshipController.coins);   // memory keeps its values until the end
        Assert.True(game.Find("DeletingNotice").ActiveSelf);

        // The page stays for the second before the close, and its back button still works.
        game.Advance(0.5).Click("BackButton").Step();
        // Leaving the page does not call off the close: the countdown goes on in the next scene
        // and ends after the second half second.
        Assert.Equal(SceneCatalogue.ModeSelection, game.Runtime.ActiveSceneIndex);
        Assert.False(game.Runtime.HasQuit);
        game.Advance(0.5);
        Assert.True(game.Runtime.HasQuit);
    }

    [Fact]
    public void A_save_asked_for_in_the_second_before_the_close_writes_the_unchanged_memory_back()
    {
        var game = new GameHarness().LoadScene(SceneCatalogue.MainMenu).LoadScene(SceneCatalogue.ResetGameProgress);
        FillEveryField();
        ProgressManager.saveData = true;
        game.Step();
        game.Click("DeleteProgressButton").Click("ConfirmDeleteButton");
        // Saving first put all 34 keys in the store, so finding just five here shows that the
        // deletion removed the other 29.
        Assert.Equal(KeptByDeletion.Order().ToArray(), game.Store.Saved.Keys.Order().ToArray());

        // The deletion clears the store, not memory: an explicit request still writes every key.
        game.Advance(0.5);
        // Asked for half a second into the countdown, while the fields still hold 101 and up, so
        // the five remaining keys grow back to 34.
        ProgressManager.saveData = true;
        game.Step();
        Assert.Equal(Numbers.Length + 1, game.Store.Saved.Count);
        for (var i = 0; i < Numbers.Length; i++) Assert.True(101 + i == (int)game.Store.Saved[Numbers[i].Key], Numbers[i].Key);
        // The late save neither hastens nor cancels the close, which still comes a full second
        // after the confirmation.
        Assert.False(game.Runtime.HasQuit);
        game.Advance(0.5);
        Assert.True(game.Runtime.HasQuit);
    }

    [Fact]
    public void A_campaign_reset_removes_the_four_mission_keys_after_a_confirmation_and_closes_the_game()
    {
        var game = new GameHarness().LoadScene(SceneCatalogue.MainMenu);
        FillEveryField(first: 1);
        // Filling from 1 leaves the missions at 7 to 10, so they are set to 1 here; the other
        // fields keep their numbered values for the checks after the restart.
        foreach (var key in CampaignKeys) Numbers.Single(n => n.Key == key).Set(1);
        ProgressManager.saveData = true;
        game.LoadScene(SceneCatalogue.CampaignMenu);
        Assert.Equal("Continue campaign", game.Get<NovaSortie.Engine.Ui.UiButton>("StartCampaignButton").Caption);

        game.Click("ResetCampaignButton");
        Assert.True(game.Find("ResetConfirmation").ActiveSelf);
        Assert.False(game.Find("StartCampaignButton").ActiveSelf); // out of reach while the question is open
        Assert.False(game.Get<NovaSortie.Engine.Ui.UiButton>("BackButton").Interactable);
        game.Click("CancelResetButton");
        Assert.False(game.Find("ResetConfirmation").ActiveSelf);
        Assert.False(game.Runtime.HasQuit);
        // Cancelling leaves all 34 keys, which also proves that the save requested before the
        // scene change was carried out.
        Assert.Equal(Numbers.Length + 1, game.Store.Saved.Count);

        game.Click("ResetCampaignButton").Click("ConfirmResetButton");
        // Unlike the deletion page, the game has quit here without any time being advanced.
        Assert.True(game.Runtime.HasQuit);
        Assert.False(ProgressManager.resetCampaginData);
        // 34 keys less the four missions leaves 30.
        Assert.Equal(Numbers.Length + 1 - CampaignKeys.Length, game.Store.Saved.Count);
        Assert.DoesNotContain(game.Store.Saved.Keys, CampaignKeys.Contains);
        // Only the store was reset. The field still reads 1, which is why the effect on the
        // campaign is checked in a new run.
        Assert.Equal(1, CampaginProgressManager.CampaginMission4Completed);

        // With the mission keys gone, the start button leads to the first level's intro again.
        var next = NextRun(game).LoadScene(SceneCatalogue.CampaignMenu).Click("StartCampaignButton").Step();
        Assert.Equal(SceneCatalogue.CampaginLevel1Intro, next.Runtime.ActiveSceneIndex);
        // Progress outside the campaign survives. Filled from 1, Coins at position 0 holds 1, the
        // health upgrade at position 1 holds 2, and the rainbow skin at position 12 holds 13.
        Assert.Equal(1, PlayerSpaceshipController.coins);
        Assert.Equal(2, SpaceshipUpgradeUIController.healthUpgradeLevel);
        Assert.Equal(13, CustomiseSpaceshipUIController.rainbowSkinPurchased);
    }

    [Fact]
    public void Returning_to_the_main_menu_keeps_the_first_manager_in_charge_and_does_not_reload()
    {
        var game = new GameHarness().LoadScene(SceneCatalogue.MainMenu);
        var first = ProgressManager.progressManager;
        // Store and memory are made to disagree, 3 against 7, so a second load on returning to the
        // menu would show up as 3.
        game.Store.SetInt("Coins", 3);
        game.Store.Save();
        PlayerSpaceshipController.coins = 7;

        game.LoadScene(SceneCatalogue.ModeSelection).LoadScene(SceneCatalogue.MainMenu).Step();

        Assert.Equal(7, PlayerSpaceshipController.coins);
        Assert.Same(first, ProgressManager.progressManager);
        // Loading the menu again must not leave a second manager, either as a component or as an
        // object; with two, one request could be served twice.
        Assert.Single(game.Runtime.ComponentsOf<ProgressManager>());
        Assert.Single(game.Runtime.Objects, o => o.Name == "ProgressManager");
        // Passes only if the line was logged exactly once, by the first visit.
        Assert.Single(game.Log, "Loading!");

        // The surviving manager must still answer requests after the scene changes, and write
        // memory's 7 over the stored 3.
        ProgressManager.saveData = true;
        game.Step();
        Assert.Single(game.Log, "Saving:MainMenu");
        Assert.Equal(7, game.Store.Saved["Coins"]);
    }

    [Fact]
    public void A_load_asked_for_elsewhere_waits_for_the_main_menu()
    {
        var game = new GameHarness().LoadScene(SceneCatalogue.MainMenu).LoadScene(SceneCatalogue.ModeSelection);
        game.Store.SetInt("Coins", 9);
        game.Store.Save();

        ProgressManager.loadData = true;
        game.Step(5);
        // The request stays pending over five frames instead of being dropped, and coins keep the
        // 0 read from the empty store at the start.
        Assert.True(ProgressManager.loadData);
        Assert.Equal(0, PlayerSpaceshipController.coins);

        game.LoadScene(SceneCatalogue.MainMenu);
        Assert.False(ProgressManager.loadData);
        Assert.Equal(9, PlayerSpaceshipController.coins);
    }
}
