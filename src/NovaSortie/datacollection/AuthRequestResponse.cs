namespace NovaSortie.DataCollection;

/// <summary>The answer of an anonymous sign-up: the new account and the token that authorises its writes.</summary>
public sealed class AuthRequestResponse
{
    public string localId = "";
    public string idToken = "";
}
