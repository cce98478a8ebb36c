using NovaSortie.Engine;
namespace NovaSortie.Testing;

/// <summary>
/// A pilot that flies the arcade by a fixed key schedule: bursts of thrust, turns mostly one way,
/// steady laser fire, a rocket every ten seconds and a reload now and then. The same frame number
/// always gives the same keys, so a run with it repeats exactly.
/// </summary>
public static class ScriptedPilot
{
    /// <summary>Presses and releases this frame's keys.</summary>
    public static void Steer(InputState input, long frame)
    {
        var phase = frame % 120;
        if (phase == 0) input.Press(Key.W);
        if (phase == 70) input.Release(Key.W);
        if (frame % 30 == 10) input.Press(frame / 30 % 5 < 3 ? Key.A : Key.D);
        if (frame % 30 == 12) { input.Release(Key.A); input.Release(Key.D); }
        if (frame % 24 == 5) input.Press(Key.H);
        if (frame % 24 == 7) input.Release(Key.H);
        if (frame % 600 == 300) input.Press(Key.J);
        if (frame % 600 == 302) input.Release(Key.J);
        if (frame % 1500 == 900) input.Press(Key.R);
        if (frame % 1500 == 903) input.Release(Key.R);
    }

    /// <summary>The frames on which the pilot fires a rocket: the caller makes sure it has some.</summary>
    public static bool FiresRocket(long frame) => frame % 600 == 300;
}
