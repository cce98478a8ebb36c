using NovaSortie.Engine;

namespace NovaSortie.Game.Player;

/// <summary>
/// Two keys that steer the same way, with the flag that says the way is held. The first key acts on
/// every press and release; the second only when the flag agrees, so pressing the second key while the
/// first is held does nothing, while pressing the first key while the second is held acts again.
/// </summary>
public readonly record struct KeyPair(Key First, Key Second)
{
    public static readonly KeyPair Up = new(Key.W, Key.Up);
    public static readonly KeyPair Down = new(Key.S, Key.Down);
    public static readonly KeyPair Left = new(Key.A, Key.Left);
    public static readonly KeyPair Right = new(Key.D, Key.Right);

    public bool Pressed(InputState input, bool held) => input.GetKeyDown(First) || (input.GetKeyDown(Second) && !held);

    public bool Released(InputState input, bool held) => input.GetKeyUp(First) || (input.GetKeyUp(Second) && held);
}
