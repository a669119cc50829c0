using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The base of every menu panel. A panel is a behaviour on its own object; showing it means making
/// that object active. Forward switches go only to panels whose class is listed in
/// <see cref="LegalMenus"/>; back switches follow <see cref="previousMenu"/>.
/// </summary>
public abstract class IMenuController : GameController
{
    /// <summary>Panels this panel may switch forward to; an entry stands for its class.</summary>
    public IMenuController[] LegalMenus = [];

    /// <summary>The panel this panel was opened from; null for a root panel.</summary>
    public IMenuController? previousMenu;

    public virtual void setPreviousMenu(IMenuController? prevMenu) => previousMenu = prevMenu;

    public virtual IMenuController? getPreviousMenu() => previousMenu;

    public virtual void Activate() => SceneObject.SetActive(true);

    public virtual void Deactivate() => SceneObject.SetActive(false);

    public virtual void SwitchNextMenu(IMenuController? nextMenu)
    {
        var manager = MenuManager.Instance;
        if (Alive(manager))
        {
            manager!.SwitchNextMenu(this, nextMenu);
        }
    }

    public virtual void SwitchPreviousMenu()
    {
        var manager = MenuManager.Instance;
        if (Alive(manager))
        {
            manager!.SwitchPreviousMenu(this);
        }
    }

    /// <summary>Told when the panel gains (true) or loses (false) focus.</summary>
    public virtual void IsFocus(bool focus)
    {
    }

    /// <summary>The back key (escape, raised by the phone's back button) steps back one panel.</summary>
    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            SwitchPreviousMenu();
        }
    }
}
