using System.Numerics;
using Talonmere.Content;
using Talonmere.Content.Economy;
using Talonmere.Engine;
using Talonmere.Game;
using Talonmere.Game.Tests.State;

namespace Talonmere.Game.Tests.Economy;

/// <summary>
/// The economy preview scene on a headless host with a fresh data folder and an injectable clock.
/// <see cref="Restart"/> starts the program again on the same folder (and the same clock), as a
/// player closing and reopening the game would. Buttons are pressed with the pointer.
/// </summary>
internal sealed class EconomyScene : IDisposable
{
    public const string Scene = "EconomyPreviewUnderTest";

    private readonly SaveFolder _folder = new();

    public EconomyScene(string screen = "armoury", DateTime? now = null)
    {
        Now = now ?? new DateTime(2026, 3, 2, 9, 0, 0, DateTimeKind.Local);
        Start(screen);
    }

    public HeadlessHost Host { get; private set; } = null!;

    public DateTime Now { get; set; }

    public SaveFolder Folder => _folder;

    public EconomyPreview.Parts Parts => EconomyPreview.Current!;

    public TestStore Store => (TestStore)Purchases.Provider;

    /// <summary>The program starts again: fresh engine, state read back from the folder, the scene built anew.</summary>
    public void Restart(string screen)
    {
        SaveFolder.Restart();
        Start(screen);
    }

    private void Start(string screen)
    {
        Host = new HeadlessHost(0.1f);
        Clock.Source = () => Now;
        SceneTable.Register();
        SceneList.Add(Scene, 61, () => EconomyPreview.Build(screen));
        Host.Load(Scene);
        Host.Step(2);
    }

    public SceneObject Find(SceneObject root, string path)
    {
        var o = root;
        foreach (var name in path.Split('/'))
        {
            o = o.FindDescendant(name) ?? throw new InvalidOperationException($"No {name} under {o.Name}");
        }
        return o;
    }

    public string TextOf(SceneObject root, string path) => Find(root, path).GetComponent<Text>()!.Value;

    public bool Shown(SceneObject root, string path) => Find(root, path).ActiveInHierarchy;

    /// <summary>Presses and releases the pointer over the button at <paramref name="path"/> under <paramref name="root"/>, as a player would.</summary>
    public void Click(SceneObject root, string path)
    {
        var target = Find(root, path);
        Assert.True(target.ActiveInHierarchy, $"{path} is not showing");
        var at = target.GetComponent<UIRect>()!.ScreenRect.Center;
        Input.SetPointerPosition(at);
        Host.Step();
        Input.SetPointerButton(PointerButton.Left, true);
        Host.Step();
        Input.SetPointerButton(PointerButton.Left, false);
        Host.Step();
    }

    public void Click(Behaviour panel, string path) => Click(panel.SceneObject, path);

    public string TextOf(Behaviour panel, string path) => TextOf(panel.SceneObject, path);

    public bool Shown(Behaviour panel, string path) => Shown(panel.SceneObject, path);

    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>The coins in the save file on disk, read as a new run would.</summary>
    public int SavedCoins()
    {
        int coins = DataCentre.Coins;
        SaveFolder.Restart();
        DataCentre.Load();
        int saved = DataCentre.Coins;
        DataCentre.Coins = coins;
        return saved;
    }

    public void Dispose()
    {
        Input.Reset();
        Clock.Source = null;
        _folder.Dispose();
    }
}
