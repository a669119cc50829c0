using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Game.Tests.Menus;

/// <summary>Panels of a small menu scene; each class stands for itself in LegalMenus and SubMenus.</summary>
public class HomePanel : IMenuController
{
    public readonly List<bool> Focus = [];

    public override void IsFocus(bool focus) => Focus.Add(focus);
}

public class ShopPanel : IMenuController
{
    public readonly List<bool> Focus = [];

    public override void IsFocus(bool focus) => Focus.Add(focus);
}

/// <summary>A subclass: a ShopPanel entry does not admit it, nor does it admit a ShopPanel.</summary>
public sealed class BigShopPanel : ShopPanel
{
}

public sealed class SettingsPanel : IMenuController
{
    public readonly List<bool> Focus = [];

    public override void IsFocus(bool focus) => Focus.Add(focus);
}

/// <summary>
/// A fresh engine on a headless host at 10 frames a second, a temporary data folder, the log
/// collected, and helpers that build the menu manager with a loading panel and panels.
/// </summary>
internal sealed class MenuFixture : IDisposable
{
    private readonly string _dir;
    private readonly bool _logToConsole;

    public MenuFixture(float frameSeconds = 0.1f)
    {
        Host = new HeadlessHost(frameSeconds);
        SceneList.Clear();
        _dir = Path.Combine(Path.GetTempPath(), "talonmere-menus-" + Guid.NewGuid().ToString("N"));
        DataFolder.Use(_dir);
        _logToConsole = Log.ToConsole;
        Log.ToConsole = false;
        Log.LineWritten += OnLine;
        LoadingScript.Loading_Index = 0;
        SettingsStore.ResetForTests();
        DataCentre.ResetToInitialValues();
    }

    public HeadlessHost Host { get; }

    public List<string> Lines { get; } = [];

    public int Count(string line) => Lines.Count(l => l == line);

    /// <summary>A manager object with an inactive loading panel under it.</summary>
    public static MenuManager BuildManager(float delay = 0f, string name = "MenuManager")
    {
        var obj = new SceneObject(name);
        var loadingObj = new SceneObject("LoadingScreen", obj);
        var loading = loadingObj.AddComponent<LoadingScript>();
        loadingObj.SetActive(false);
        var manager = obj.AddComponent<MenuManager>();
        manager.LoadingScreen = loading;
        manager.SwitchMenuDelay = delay;
        return manager;
    }

    public static T Panel<T>(bool active = true, params IMenuController[] legal) where T : IMenuController, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        var panel = obj.AddComponent<T>();
        panel.LegalMenus = legal;
        obj.SetActive(active);
        return panel;
    }

    public void Dispose()
    {
        Log.LineWritten -= OnLine;
        Log.ToConsole = _logToConsole;
        Log.Close();
        LoadingScript.Loading_Index = 0;
        SceneList.Clear();
        SettingsStore.ResetForTests();
        DataCentre.ResetToInitialValues();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void OnLine(LogLevel level, string text) => Lines.Add(text);
}
