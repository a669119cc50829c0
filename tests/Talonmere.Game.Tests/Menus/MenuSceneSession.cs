using System.Numerics;
using Talonmere.Content;
using Talonmere.Content.Menus;
using Talonmere.Engine;
using Talonmere.Game.Tests.State;

namespace Talonmere.Game.Tests.Menus;

/// <summary>
/// The real "MainMenu" scene on the headless host with a fresh data folder, and a pointer that
/// presses, drags and releases on its widgets the way a player's mouse does.
/// </summary>
internal sealed class MenuSceneSession : IDisposable
{
    private readonly SaveFolder _folder = new();

    /// <summary>
    /// Opens the main menu; <paramref name="before"/> may write a save first (the scene loads it), and
    /// <paramref name="inMemory"/> sets state that lives only for the run (as an earlier scene would).
    /// </summary>
    public MenuSceneSession(Action? before = null, Action? inMemory = null, float frameSeconds = 1f / 60f)
    {
        Host = new HeadlessHost(frameSeconds);
        SceneTable.Register();
        if (before is not null)
        {
            before();
            DataCentre.Save();
            SaveFolder.Restart();
        }
        inMemory?.Invoke();
        Host.Load("MainMenu");
        Host.Step(2);
        Menu = MainMenuScene.Current!;
    }

    public HeadlessHost Host { get; }

    public MainMenuScene.Parts Menu { get; }

    public SaveFolder Folder => _folder;

    /// <summary>The class of the panel on top of the menu stack, when it shows.</summary>
    public string? Top
    {
        get
        {
            var top = MenuManager.Instance?.TopStack;
            return top is not null && top.SceneObject.ActiveInHierarchy ? top.GetType().Name : null;
        }
    }

    /// <summary>The shown button called <paramref name="name"/> under the menu canvas.</summary>
    public Button Button(string name) =>
        Menu.Canvas.GetComponentsInChildren<Button>().First(b => b.SceneObject.Name == name);

    /// <summary>Presses and releases the pointer on the middle of <paramref name="widget"/>, then lets a frame pass.</summary>
    public void Click(Behaviour widget)
    {
        var p = widget.SceneObject.GetComponent<UIRect>()!.ScreenRect.Center;
        Input.SetPointerPosition(p);
        Input.SetPointerButton(PointerButton.Left, true);
        Host.Step();
        Input.SetPointerButton(PointerButton.Left, false);
        Host.Step(2);
    }

    /// <summary>Presses at <paramref name="from"/>, moves by <paramref name="by"/> in <paramref name="steps"/> frames and releases.</summary>
    public void Drag(Vector2 from, Vector2 by, int steps = 10)
    {
        Input.SetPointerPosition(from);
        Input.SetPointerButton(PointerButton.Left, true);
        Host.Step();
        for (int i = 1; i <= steps; i++)
        {
            Input.SetPointerPosition(from + by * (i / (float)steps));
            Host.Step();
        }
        Input.SetPointerButton(PointerButton.Left, false);
        Host.Step();
    }

    /// <summary>Presses and releases a key over two frames.</summary>
    public void Key(Key key)
    {
        Input.SetKey(key, true);
        Host.Step();
        Input.SetKey(key, false);
        Host.Step();
    }

    public void Dispose()
    {
        Input.ReleaseAll();
        _folder.Dispose();
    }
}
