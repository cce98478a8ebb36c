using NovaSortie.Engine;

namespace NovaSortie.DataCollection;

/// <summary>The e-mail request scene and the sign-up state it keeps for the run.</summary>
public class EmailCollection : Behaviour
{
    public static string? localId;
    public static string? idToken;
    public static string? email;
    public static bool emailSceneOpenned;
    public static int doNotAskAgain;
    public static int emailProvided;
}
