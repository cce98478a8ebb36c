/*
 * Guards the register of classes whose public static fields must return to their starting values
 * when a run starts. Reflection finds the fields; one test fills them with junk and starts a run,
 * another compares the register with the whole assembly, and a third pins listed fields to their
 * owner, name and type. RegisteredOwners has to start a run before it can read the register. A new
 * static field therefore needs its class in the register, and an entry in NonDefaultStart if it
 * does not start at its type's default.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using NovaSortie.Ads;
using NovaSortie.Engine;
using NovaSortie.Progress;
using NovaSortie.Testing;

namespace NovaSortie.Tests.Progress;

[Collection(GameCollection.Name)]
public class ClassWideStateTests
{
    /// <summary>
    /// Readonly fields and constants are left out because a run cannot change them. DeclaredOnly
    /// assigns a field to the class that declares it, so a subclass does not have to be registered
    /// for it.
    /// </summary>
    private static IEnumerable<FieldInfo> MutableStatics(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)
            .Where(f => !f.IsInitOnly && !f.IsLiteral);

    // The few class-wide fields that do not start at their type's default value.
    private static readonly Dictionary<string, object> NonDefaultStart = new()
    {
        ["ControlScript.reloadTime"] = 3.0f,
        ["ControlScript.laserDamage"] = 15,
        ["PlayerSpaceshipMeteorRushController.meteorRushHealth"] = 100,
        ["AlienBaseController.AlienBaseHealth"] = 1100,
    };

    /// <summary>
    /// The key is the simple class name and the field name: ControlScript.laserDamage gives 15,
    /// while PlayerSpaceshipController.coins is not listed and gives the int default, 0. Fields of
    /// reference types start at null.
    /// </summary>
    private static object? StartingValue(FieldInfo f) =>
        NonDefaultStart.TryGetValue($"{f.DeclaringType!.Name}.{f.Name}", out var value) ? value
        : f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null;

    // The register is handed over when a run starts.
    private static IReadOnlyList<Type> RegisteredOwners()
    {
        // The scene source adds nothing to its scenes, so no scene object can change a static
        // field between the reset and the check.
        GameRun.Start(HeadlessServices.Create(), scenes: new InlineScenes(_ => { }));
        return ClassWideState.Owners;
    }

    /// <summary>
    /// Each value must differ from the field's starting value, or a missed reset would go unseen; 7
    /// is neither 0 nor one of the listed starts. Other classes get an object made without running
    /// a constructor, so that filling the field has no side effects.
    /// </summary>
    private static object Junk(Type type) =>
        type == typeof(int) ? 7
        : type == typeof(float) ? 7.5f
        : type == typeof(bool) ? true
        : type == typeof(string) ? "junk"
        : RuntimeHelpers.GetUninitializedObject(type);

    [Fact]
    public void Reset_returns_every_class_wide_field_to_its_starting_value()
    {
        var fields = RegisteredOwners().SelectMany(MutableStatics).ToList();
        // With an empty list the loops below would check nothing and the test would pass.
        Assert.NotEmpty(fields);
        try
        {
            // The target is null because the fields are static.
            foreach (var field in fields) field.SetValue(null, Junk(field.FieldType));

            // This is the start being tested. The one inside RegisteredOwners came before the junk
            // was written and proves nothing.
            GameRun.Start(HeadlessServices.Create(), scenes: new InlineScenes(_ => { }));

            // The query runs only when Assert.Empty walks it, which must happen before the finally
            // block restores the fields. Equals compares boxed values by type as well as number,
            // so a float field needs 3.0f in NonDefaultStart and not 3.
            var missed = fields
                .Where(f => !Equals(f.GetValue(null), StartingValue(f)))
                .Select(f => $"{f.DeclaringType!.Name}.{f.Name}");
            Assert.Empty(missed);
        }
        finally
        {
            // The fields outlive the test, so they are put back even after a failure; otherwise
            // the junk would reach tests that run later in the same process.
            foreach (var field in fields) field.SetValue(null, StartingValue(field));
        }
    }

    [Fact]
    public void Every_class_with_a_public_mutable_class_wide_field_is_registered()
    {
        // Types marked CompilerGenerated are skipped because the classes that hold lambdas have
        // public static cache fields of their own.
        var owners = typeof(ClassWideState).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && MutableStatics(t).Any())
            .Select(t => t.FullName!);

        // Both sides are sorted since the register's order does not matter. The comparison fails
        // on a missing class, on one registered without such a field and on one registered twice.
        Assert.Equal(owners.Order(), RegisteredOwners().Select(t => t.FullName!).Order());
    }

    /// <summary>
    /// Each entry becomes a test case of its own. The spelling is part of what is checked, so
    /// renaming a field means changing its row here too.
    /// </summary>
    public static TheoryData<string, string, Type> Register => new()
    {
        { "ProgressManager", "saveData", typeof(bool) }, { "ProgressManager", "loadData", typeof(bool) },
        { "ProgressManager", "deleteData", typeof(bool) }, { "ProgressManager", "resetCampaginData", typeof(bool) },
        { "AdManager", "serveInterstitialAd", typeof(bool) }, { "AdManager", "hideBannerAds", typeof(bool) },
        { "SceneLoadingController", "loadArcadeMode", typeof(bool) },
        { "PlayerSpaceshipController", "coins", typeof(int) }, { "PlayerSpaceshipController", "aliensEliminated", typeof(int) },
        { "PlayerSpaceshipController", "rainbowSkinEquipped", typeof(int) }, { "PlayerSpaceshipController", "redWhiteSkinEquipped", typeof(int) },
        { "PlayerSpaceshipController", "hotDogSkinEquipped", typeof(int) }, { "PlayerSpaceshipController", "blackWhiteSkinEquipped", typeof(int) },
        { "PlayerSpaceshipController", "trophySkinEquipped", typeof(int) }, { "PlayerSpaceshipController", "blueYellowSkinEquipped", typeof(int) },
        { "PlayerSpaceshipController", "greenYellowSkinEquipped", typeof(int) }, { "PlayerSpaceshipController", "blueGreenSkinEquipped", typeof(int) },
        { "PlayerSpaceshipController", "bluePurpleSkinEquipped", typeof(int) }, { "PlayerSpaceshipController", "redSkinEquipped", typeof(int) },
        { "ControlScript", "rocketCount", typeof(int) },
        { "SpaceshipUpgradeUIController", "healthUpgradeLevel", typeof(int) }, { "SpaceshipUpgradeUIController", "ammoUpgradeLevel", typeof(int) },
        { "CustomiseSpaceshipUIController", "rainbowSkinPurchased", typeof(int) }, { "CustomiseSpaceshipUIController", "redWhiteSkinPurchased", typeof(int) },
        { "CustomiseSpaceshipUIController", "hotDogSkinPurchased", typeof(int) }, { "CustomiseSpaceshipUIController", "blackWhiteSkinPurchased", typeof(int) },
        { "CustomiseSpaceshipUIController", "trophySkinPurchased", typeof(int) },
        { "CampaginProgressManager", "CampaginMission1Completed", typeof(int) }, { "CampaginProgressManager", "CampaginMission2Completed", typeof(int) },
        { "CampaginProgressManager", "CampaginMission3Completed", typeof(int) }, { "CampaginProgressManager", "CampaginMission4Completed", typeof(int) },
        { "CampaginMission3AlienWaveController", "aliensEliminatedMission3", typeof(int) },
        { "AlienSpaceshipController", "playerInRange", typeof(bool) }, { "BossFightController", "playerInRange", typeof(bool) },
        { "PersonalisedAdvertisingController", "choosenAdvertisingType", typeof(int) },
        { "PersonalisedAdvertisingController", "personalisedAdvertisingConsentGiven", typeof(int) },
        { "EmailCollection", "localId", typeof(string) }, { "EmailCollection", "idToken", typeof(string) },
        { "EmailCollection", "email", typeof(string) }, { "EmailCollection", "emailSceneOpenned", typeof(bool) },
        { "EmailCollection", "doNotAskAgain", typeof(int) }, { "EmailCollection", "emailProvided", typeof(int) },
        { "BugReportUIController", "WhenDoesTheBugHappen", typeof(string) },
        { "BugReportUIController", "HowOftenDoesTheBugHappen", typeof(string) },
        { "BugReportUIController", "BugShortDescription", typeof(string) },
        // Class-wide fields that one part of the game keeps to itself, under their names just the same.
        { "CustomiseSpaceship2UIController", "blueYellowSkinPurchased", typeof(int) },
        { "CustomiseSpaceship2UIController", "greenYellowSkinPurchased", typeof(int) },
        { "CustomiseSpaceship2UIController", "blueGreenSkinPurchased", typeof(int) },
        { "CustomiseSpaceship2UIController", "bluePurpleSkinPurchased", typeof(int) },
        { "CustomiseSpaceship2UIController", "redSkinPurchased", typeof(int) },
        { "AdManager", "adManager", typeof(AdManager) },
        { "MainMenuUIController", "progressLoaded", typeof(bool) },
        { "MainMenuUIController", "mainMenuAnalyticsEventSent", typeof(bool) },
        { "MusicController", "musicPlaying", typeof(bool) },
    };

    [Theory]
    [MemberData(nameof(Register))]
    public void Each_shared_field_lives_on_its_owning_behaviour_under_its_exact_name_and_type(string owner, string name, Type type)
    {
        // Owners are looked up by simple name, so two registered classes with the same name in
        // different namespaces would fail here.
        var ownerType = Assert.Single(RegisteredOwners(), t => t.Name == owner);
        Assert.True(typeof(Behaviour).IsAssignableFrom(ownerType));
        // The lookup is case-sensitive and yields null if the field is missing, not public, not
        // static or declared on a base class.
        var field = ownerType.GetField(name, BindingFlags.Public | BindingFlags.Static);
        Assert.NotNull(field);
        Assert.Equal(type, field.FieldType);
    }
}
