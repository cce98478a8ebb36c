using NovaSortie.Engine;

namespace NovaSortie.Ads;

/// <summary>The advertising consent scene: personalised or non-personalised ads.</summary>
public class PersonalisedAdvertisingController : Behaviour
{
    public static int choosenAdvertisingType;
    public static int personalisedAdvertisingConsentGiven;
}
