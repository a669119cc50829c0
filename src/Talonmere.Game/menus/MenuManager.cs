using System.Collections;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The one panel switcher of the run. A switch hides the current panel at once (unless the target
/// opens over it as a sub-menu), shows <see cref="LoadingScreen"/> for <see cref="SwitchMenuDelay"/>
/// real-time seconds, then shows and focuses the target. Scene loads run behind the loading panel.
/// The menu stack is <see cref="TopStack"/> followed by the chain of previous-panel links.
/// </summary>
public class MenuManager : Singleton<MenuManager>
{
    /// <summary>The scene's panels; kept for the scene's use.</summary>
    public IMenuController[] MenuControllers = [];

    /// <summary>Panels that open over the current panel without hiding it; entries stand for their class.</summary>
    public IMenuController[] SubMenus = [];

    /// <summary>The panel shown while a switch delay or a scene load runs.</summary>
    public IMenuController? LoadingScreen;

    /// <summary>Real-time seconds between hiding one panel and showing the next.</summary>
    public float SwitchMenuDelay;

    /// <summary>The panel on top of the stack.</summary>
    public IMenuController? TopStack;

    /// <summary>Index-load hold: the loading panel stays up this long after the new scene is in.</summary>
    private const float IndexedLoadHold = 1.7f;

    /// <summary>Forward switch to <paramref name="nextMenu"/> if its exact class is a legal successor of <paramref name="currentMenu"/>.</summary>
    public void SwitchNextMenu(IMenuController? currentMenu, IMenuController? nextMenu)
    {
        if (!IsLegalMenu(currentMenu, nextMenu))
        {
            return;
        }
        Log.Info("Switch");
        TopStack = nextMenu;
        nextMenu!.setPreviousMenu(currentMenu);
        currentMenu!.IsFocus(false);
        if (!IsSubMenu(nextMenu))
        {
            currentMenu.Deactivate();
        }
        StartRoutine(ActivateMenuWithDelay(nextMenu));
    }

    /// <summary>Whether <paramref name="nextMenu"/>'s exact class is listed in the live <paramref name="currentMenu"/>'s <see cref="IMenuController.LegalMenus"/>.</summary>
    public bool IsLegalMenu(IMenuController? currentMenu, IMenuController? nextMenu)
    {
        if (!Alive(currentMenu) || nextMenu is null)
        {
            return false;
        }
        var legal = currentMenu!.LegalMenus;
        if (legal is null)
        {
            return false;
        }
        var nextType = nextMenu.GetType();
        for (int i = 0; i < legal.Length; i++)
        {
            if (legal[i] is not null && legal[i].GetType() == nextType)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Back switch from <paramref name="currentMenu"/> to its previous panel; true when it happened.</summary>
    public bool SwitchPreviousMenu(IMenuController? currentMenu)
    {
        if (!Alive(currentMenu))
        {
            return false;
        }
        var prev = currentMenu!.getPreviousMenu();
        if (!Alive(prev))
        {
            return false;
        }
        if (!Alive(TopStack) || TopStack!.GetType() != currentMenu.GetType())
        {
            return false;
        }
        TopStack = prev;
        currentMenu.Deactivate();
        currentMenu.IsFocus(false);
        StartRoutine(ActivateMenuWithDelay(prev));
        return true;
    }

    /// <summary>Whether <paramref name="next"/>'s exact class is listed in <see cref="SubMenus"/>.</summary>
    public bool IsSubMenu(IMenuController? next)
    {
        if (next is null || SubMenus is null)
        {
            return false;
        }
        var type = next.GetType();
        for (int i = 0; i < SubMenus.Length; i++)
        {
            if (SubMenus[i] is not null && SubMenus[i].GetType() == type)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The delayed second half of every switch.</summary>
    public IEnumerator ActivateMenuWithDelay(IMenuController? nextMenu)
    {
        OnSceneLoading();
        yield return Wait.RealSeconds(SwitchMenuDelay);
        if (Alive(nextMenu))
        {
            nextMenu!.Activate();
            nextMenu.IsFocus(true);
        }
        OnSceneLoaded();
    }

    /// <summary>Loads the named scene behind the loading panel.</summary>
    public void LoadScene(string levelName) => StartRoutine(LoadAsyncScene(levelName));

    /// <summary>Loads the scene at build index <paramref name="levelNo"/> behind the loading panel.</summary>
    public void LoadScene(int levelNo) => StartRoutine(LoadAsyncScene(levelNo));

    /// <summary>Named scene load: loading panel up until the new scene is in.</summary>
    public IEnumerator LoadAsyncScene(string levelName)
    {
        OnSceneLoading();
        var load = Scenes.LoadAsync(levelName);
        if (load is not null)
        {
            yield return load;
        }
        // An unknown scene was already reported by the engine; the panel does not stay up for it.
        OnSceneLoaded();
    }

    /// <summary>Indexed scene load: loading panel up until the new scene is in, and 1.7 real-time seconds more.</summary>
    public IEnumerator LoadAsyncScene(int levelNo)
    {
        OnSceneLoading();
        var load = Scenes.LoadAsync(levelNo);
        if (load is not null)
        {
            yield return load;
            yield return Wait.RealSeconds(IndexedLoadHold);
        }
        OnSceneLoaded();
    }

    public void OnSceneLoading()
    {
        if (Alive(LoadingScreen))
        {
            LoadingScreen!.Activate();
        }
    }

    public void OnSceneLoaded()
    {
        if (Alive(LoadingScreen))
        {
            LoadingScreen!.Deactivate();
        }
    }

    public void OnInitialize()
    {
        if (Alive(TopStack))
        {
            TopStack!.Activate();
        }
    }
}
