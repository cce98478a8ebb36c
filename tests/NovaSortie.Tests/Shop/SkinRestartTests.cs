/*
 * Plays two runs one after the other on one database file and checks that what the first bought
 * and wore comes back in the second. Run wraps a store and a runtime; its Open and Click methods
 * each end with a frame and return the run, so steps can be chained and their effects are in place
 * before the next one.
 */
using NovaSortie.Art;
using NovaSortie.Engine;
using NovaSortie.Engine.Storage;
using NovaSortie.Engine.Ui;
using NovaSortie.Game.Player;
using NovaSortie.Scenes;
using NovaSortie.Shop;
using NovaSortie.Testing;
using static NovaSortie.Menus.SceneCatalogue;

namespace NovaSortie.Tests.Shop;

/// <summary>Skins bought in one run of the game, read back by the next run from the same SQLite file.</summary>
[Collection(GameCollection.Name)]
public sealed class SkinRestartTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// folder. It is deleted after the test method has ended and its runs have closed their stores.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("nova-skins-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>One run of the game on the store file, started at the main menu like the real one.</summary>
    private sealed class Run : IDisposable
    {
        private readonly SqliteKeyValueStore store;

        public Run(string path)
        {
            store = SqliteKeyValueStore.Open(path, new CapturedLog());
            Runtime = GameRun.Start(HeadlessServices.Create(store), seed: 1);
            Frame();
        }

        public Runtime Runtime { get; }

        public Run Frame()
        {
            Runtime.Frame(GameHarness.FrameTime);
            return this;
        }

        public Run Open(int scene)
        {
            Runtime.LoadScene(scene);
            return Frame();
        }

        public Run Click(string button)
        {
            // Click returns false for a button that cannot be pressed, which fails the test here
            // instead of letting a chain go on without its purchase.
            Assert.True(Runtime.Find(button)!.RequireComponent<UiButton>().Click(), $"{button} is not shown.");
            return Frame();
        }

        public bool Shown(string name) => Runtime.Find(name)!.ActiveInHierarchy;

        public string Text(string name) => Runtime.Find(name)!.RequireComponent<TextLabel>().Text;

        public void Dispose() => store.Dispose();
    }

    [Fact]
    public void A_second_page_skin_stays_owned_and_worn_after_a_restart_and_its_coins_stay_spent()
    {
        var path = Path.Combine(folder, "progress.db");
        // The block closes the first store before the second run opens the same file.
        using (var first = new Run(path))
        {
            PlayerSpaceshipController.coins = 70;
            CustomiseSpaceshipUIController.rainbowSkinPurchased = 1;
            // The rainbow skin is put on first so that wearing the red one has something to take
            // off on the other page. It was marked as owned without paying, so just the red skin
            // is charged: 70 - 30 = 40.
            first.Open(CustomiseSpaceship).Click("RainbowSkinEquip").Open(CustomiseSpaceship2).Click("RedSkinBuy").Click("RedSkinEquip");
        }

        using var second = new Run(path);
        Assert.Equal(40, PlayerSpaceshipController.coins);
        Assert.Equal(1, CustomiseSpaceship2UIController.redSkinPurchased);
        Assert.Equal(1, PlayerSpaceshipController.redSkinEquipped);
        Assert.Equal(0, PlayerSpaceshipController.rainbowSkinEquipped);
        Assert.Equal(1, CustomiseSpaceshipUIController.rainbowSkinPurchased);

        second.Open(CustomiseSpaceship2);
        Assert.False(second.Shown("RedSkinBuy"));
        Assert.True(second.Shown("RedSkinEquip"));
        // A skin that was not bought keeps its buy button, so the restart has not simply unlocked
        // the page.
        Assert.True(second.Shown("BlueYellowBuy"));
        // What the page tells the player is what the restart just showed: its skins stay, as page 1's do.
        Assert.EndsWith(ShopScenes.SkinsKept, second.Text("Subtitle"), StringComparison.Ordinal);
        Assert.EndsWith(ShopScenes.SkinsKept, second.Open(CustomiseSpaceship).Text("Subtitle"), StringComparison.Ordinal);

        // The saved flag must also reach the ship that is flown, not just the shop's buttons.
        second.Open(ArcadeMode);
        Assert.Equal(SpriteNames.PlayerShipRed, second.Runtime.Find("PlayerSpaceship")!.RequireComponent<SpriteRenderer>().Sprite);
    }
}
