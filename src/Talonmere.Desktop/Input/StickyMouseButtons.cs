using System.Runtime.InteropServices;
using Talonmere.Engine;
using RL = Raylib_cs;

namespace Talonmere.Desktop.Input;

/// <summary>
/// Mouse clicks that came and went between two polls. Raylib keeps only the buttons' state, so a
/// click quicker than a frame leaves no trace there. The window library inside raylib can remember
/// such presses ("sticky" mouse buttons) but raylib does not export that switch; its functions are
/// found in the library's own symbol table. Where they cannot be found (another build, another
/// system) this logs one line and reports nothing, and only clicks that span a poll are seen.
/// </summary>
internal sealed unsafe class StickyMouseButtons
{
    private const int StickyMouseButtonsMode = 0x00033003;
    private const int Pressed = 1;

    private delegate* unmanaged[Cdecl]<nint, int, int, void> _setInputMode;
    private delegate* unmanaged[Cdecl]<nint, int, int> _getMouseButton;
    private nint _window;
    private bool _tried;
    private readonly bool[] _heldBefore = new bool[3];
    private readonly bool[] _tapped = new bool[3];

    /// <summary>Whether the window library's sticky buttons are in use.</summary>
    public bool Available => _getMouseButton != null;

    /// <summary>Reads the window library's buttons once per poll (each read clears its memory).</summary>
    public void Poll()
    {
        if (!_tried)
        {
            _tried = true;
            Install();
        }
        for (int b = 0; b < _tapped.Length; b++)
        {
            bool down = RL.Raylib.IsMouseButtonDown((RL.MouseButton)b);
            // A press remembered while the button is up, and was up at the previous poll too, came and
            // went since then; after a hold it is only that hold's release.
            _tapped[b] = Available && _getMouseButton(_window, b) == Pressed && !down && !_heldBefore[b];
            _heldBefore[b] = down;
        }
    }

    /// <summary>Whether mouse button <paramref name="button"/> went down and up again since the previous poll.</summary>
    public bool WentDown(int button) => button >= 0 && button < _tapped.Length && _tapped[button];

    private void Install()
    {
        _window = (nint)RL.Raylib.GetWindowHandle();
        if (_window == 0 || !OperatingSystem.IsLinux()
            || !NativeLibrary.TryLoad("raylib", typeof(RL.Raylib).Assembly, null, out var lib)
            || !NativeLibrary.TryGetExport(lib, "IsMouseButtonDown", out var known))
        {
            Log.Info("Mouse clicks shorter than a frame are not seen on this system.");
            return;
        }
        var found = ElfSymbols.Find(known, "IsMouseButtonDown", "glfwSetInputMode", "glfwGetMouseButton");
        if (found is null)
        {
            Log.Info("Mouse clicks shorter than a frame are not seen: the window library's buttons were not found.");
            return;
        }
        _setInputMode = (delegate* unmanaged[Cdecl]<nint, int, int, void>)found[1];
        _getMouseButton = (delegate* unmanaged[Cdecl]<nint, int, int>)found[2];
        _setInputMode(_window, StickyMouseButtonsMode, 1);
    }
}
