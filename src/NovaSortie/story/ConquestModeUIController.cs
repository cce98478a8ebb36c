using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Menus;

namespace NovaSortie.Story;

/// <summary>
/// The planet map: Zegum and Skelos, each opening the planet dialog with its name, its picture as a
/// friend or foe, and the friendly note or the invasion offer. Zegum is looked at first, and its
/// dialog stays until closed, so opening Skelos over it changes nothing.
/// </summary>
public class ConquestModeUIController : Behaviour
{
    [SceneSet] public SceneObject PlanetDialog = null!;
    [SceneSet] public SceneObject ZegumFriendly = null!, ZegumHostile = null!;
    [SceneSet] public SceneObject SkelosFriendly = null!, SkelosHostile = null!;
    [SceneSet] public SceneObject InvadeText = null!;
    [SceneSet] public SceneObject FriendlyText = null!;
    [SceneSet] public TextLabel PlanetName = null!;
    public bool zegumPlanetClicked;
    public bool skelosPlanetClicked;
    public bool zegumIsFriendly = true;
    public bool skelosIsFriendly;

    public const string Zegum = "Zegum";
    public const string Skelos = "Skelos";

    public void OpenPlanetDialogZegum()
    {
        PlanetDialog.SetActive(true);
        zegumPlanetClicked = true;
    }

    public void OpenPlanetDialogSkelos()
    {
        PlanetDialog.SetActive(true);
        skelosPlanetClicked = true;
    }

    public void ClosePlanetDialog()
    {
        PlanetDialog.SetActive(false);
        zegumPlanetClicked = false;
        skelosPlanetClicked = false;
    }

    public void InvadePlanet() => LoadScene(SceneCatalogue.CampaginLevel1Intro);

    public override void Update()
    {
        if (zegumPlanetClicked)
        {
            ShowPlanet(Zegum, zegumIsFriendly, ZegumFriendly, ZegumHostile);
            SkelosFriendly.SetActive(false);
            SkelosHostile.SetActive(false);
        }
        else if (skelosPlanetClicked)
        {
            ShowPlanet(Skelos, skelosIsFriendly, SkelosFriendly, SkelosHostile);
            ZegumFriendly.SetActive(false);
            ZegumHostile.SetActive(false);
        }
    }

    private void ShowPlanet(string name, bool friendly, SceneObject friendlyPicture, SceneObject hostilePicture)
    {
        PlanetName.Text = name;
        friendlyPicture.SetActive(friendly);
        hostilePicture.SetActive(!friendly);
        FriendlyText.SetActive(friendly);
        InvadeText.SetActive(!friendly);
    }
}
