using Talonmere.Content;
using Talonmere.Content.Hunt;
using Talonmere.Engine;
using Talonmere.Game;
using Talonmere.Game.Tests.State;

namespace Talonmere.Game.Tests.Hunt;

/// <summary>
/// A real hunting scene on the headless host, with a fresh data folder and a given environment
/// and level chosen the way the launch options choose them.
/// </summary>
internal sealed class HuntSession : IDisposable
{
    private readonly SaveFolder _folder;

    /// <param name="ads">Whether ads show; without, the run plays as after the removal of ads was bought.</param>
    public HuntSession(int env, int level, bool bot, int seed = 1234, bool ads = false)
    {
        Host = new HeadlessHost(1f / 30f);
        _folder = new SaveFolder();
        if (!ads)
        {
            DataCentre.noAds = true;
            DataCentre.Save();
        }
        Random.InitState(seed);
        SceneList.Clear();
        SceneTable.Register();
        LaunchOptions.Parse(bot ? ["--env", env.ToString(), "--level", level.ToString(), "--bot"] : ["--env", env.ToString(), "--level", level.ToString()]);
        string scene = LaunchOptions.Apply()!;
        Host.Load(scene);
        Parts = HuntingScene.Current!;
    }

    public HeadlessHost Host { get; }

    public HuntingScene.Parts Parts { get; }

    public SaveFolder Folder => _folder;

    public GameMaster Level => Parts.Level;

    /// <summary>Whether a panel is showing (its object is active with all its parents).</summary>
    public bool IsOpen(Behaviour panel) => panel.SceneObject.ActiveInHierarchy;

    /// <summary>Reads the save file back as a new run would.</summary>
    public void ReloadSave()
    {
        SaveFolder.Restart();
        DataCentre.Load();
    }

    public void Dispose()
    {
        LaunchOptions.Parse([]);
        _folder.Dispose();
    }
}
