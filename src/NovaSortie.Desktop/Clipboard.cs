using System.Runtime.InteropServices;
using Myra.Graphics2D.UI;
using MyraDesktop = Myra.Graphics2D.UI.Desktop;

namespace NovaSortie.Desktop;

/// <summary>Pasting into the focused text field from the system clipboard, read through SDL (MonoGame's window layer).</summary>
internal static class Clipboard
{
    [DllImport("SDL2", CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr SDL_GetClipboardText();

    [DllImport("SDL2", CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_free(IntPtr memory);

    public static string Text()
    {
        try
        {
            var pointer = SDL_GetClipboardText();
            if (pointer == IntPtr.Zero) return "";
            var text = Marshal.PtrToStringUTF8(pointer) ?? "";
            SDL_free(pointer);
            return text;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    /// <summary>A single-line field takes the first line of the clipboard, typed in character by character.</summary>
    public static void PasteInto(MyraDesktop desktop)
    {
        if (desktop.FocusedKeyboardWidget is not TextBox) return;
        var text = Text();
        var end = text.IndexOfAny(['\r', '\n']);
        if (end >= 0) text = text[..end];
        foreach (var c in text)
            if (!char.IsControl(c)) desktop.OnChar(c);
    }
}
