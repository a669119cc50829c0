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
    /// <param name="inSteps">Whether the scene is loaded as the menus load it, over frames, rather than at once.</param>
    /// <param name="framesBefore">Frames run on the empty scene before the load.</param>
    public HuntSession(int env, int level, bool bot, int seed = 1234, bool ads = false, bool inSteps = false, int framesBefore = 0)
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
        Host.Step(framesBefore);
        if (inSteps)
        {
            LoadInSteps(scene);
        }
        else
        {
            Host.Load(scene);
        }
        Parts = HuntingScene.Current!;
    }

    /// <summary>Frames a load in steps ran until the scene was complete (the session starts then), and how many of them ended with the build still under way.</summary>
    public (int Frames, int Building) LoadFrames { get; private set; }

    private void LoadInSteps(string scene)
    {
        var load = Scenes.LoadAsync(scene)!;
        int frames = 0, building = 0;
        while (frames < 600 && !load.IsLoaded)
        {
            Host.Step();
            frames++;
            building += Scenes.BuildingInSteps ? 1 : 0;
        }
        LoadFrames = (frames, building);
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
