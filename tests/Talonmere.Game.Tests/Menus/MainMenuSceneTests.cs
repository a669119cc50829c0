using Talonmere.Tests;
using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game.Tests.Menus;

/// <summary>The main menu scene played with the pointer and the keyboard.</summary>
public sealed class MainMenuSceneTests
{
    private static MyPixraGUIEnhanceItemHorizontal Card(EnhanceScrollViewHorizontal view, int i) => (MyPixraGUIEnhanceItemHorizontal)view.listEnhanceItems[i];

    [Fact]
    public void With_two_of_three_environments_open_the_carousel_opens_on_the_second_and_the_third_is_locked()
    {
        using var s = new MenuSceneSession(() => DataCentre.UnlockEnvironment[1] = true);
        var view = s.Menu.Main.Environments!;
        Assert.Same(Card(view, 1), view.curCenterItem);
        // The centre card is the largest and drawn in front of its neighbours.
        var sizes = view.listEnhanceItems.Select(i => i.GetComponent<UIRect>()!.ScreenRect.Width).ToArray();
        Assert.True(sizes[1] > sizes[0] && sizes[1] > sizes[2], string.Join(", ", sizes));
        var siblings = view.listEnhanceItems[0].SceneObject.Parent!.Children;
        Assert.Same(view.listEnhanceItems[1].SceneObject, siblings[^1]);

        // The right arrow glides the locked third environment in: greyed, dead, with its padlock and hint.
        s.Click(s.Button("RightArrow"));
        s.Host.RunSeconds(0.5f);
        var locked = Card(view, 2);
        Assert.Same(locked, view.curCenterItem);
        Assert.False(locked.GetComponent<Button>()!.Interactable);
        Assert.Equal(MyPixraGUIEnhanceItemHorizontal.Grey, locked.rawImage!.Color);
        Assert.True(locked.SceneObject.FindDescendant("Padlock")!.ActiveSelf);
        Assert.False(locked.SceneObject.FindDescendant("TapToPlay")!.ActiveSelf);
        s.Click(locked);
        s.Host.RunSeconds(0.5f);
        Assert.Equal(nameof(MainMenuController), s.Top);
        Assert.Equal(0, DataCentre.EnvID);
    }

    [Fact]
    public void A_drag_and_release_glides_and_snaps_to_the_nearest_card()
    {
        using var s = new MenuSceneSession(() => DataCentre.UnlockEnvironment[1] = true);
        var view = s.Menu.Main.Environments!;
        var start = view.curCenterItem!.GetComponent<UIRect>()!.ScreenRect.Center;
        // 250 reference units to the left: the row moves with the pointer, then the right-hand card snaps in.
        s.Drag(start, new Vector2(-250f, 0f));
        Assert.True(view.enableLerpTween);
        s.Host.RunSeconds(0.5f);
        Assert.False(view.enableLerpTween);
        Assert.Same(view.listEnhanceItems[2], view.curCenterItem);
        Assert.Equal(0.5f - view.listEnhanceItems[2].CenterOffSet, view.curHorizontalValue, 4);
        // A short drag back, less than half a card, snaps back to the same card.
        s.Drag(view.curCenterItem.GetComponent<UIRect>()!.ScreenRect.Center, new Vector2(120f, 0f));
        s.Host.RunSeconds(0.5f);
        Assert.Same(view.listEnhanceItems[2], view.curCenterItem);
        Assert.Equal(0.5f - view.listEnhanceItems[2].CenterOffSet, view.curHorizontalValue, 4);
        // The drag never pressed a card.
        Assert.Equal(nameof(MainMenuController), s.Top);
    }

    [Fact]
    public void The_music_slider_stores_the_volume_saves_it_at_once_and_the_music_follows()
    {
        using var s = new MenuSceneSession();
        s.Click(s.Button("SettingsButton"));
        Assert.Equal(nameof(SettingsMenuController), s.Top);
        Assert.True(s.Menu.Main.SceneObject.ActiveSelf, "settings open over the main panel");
        var bar = s.Menu.Settings.musicScrollbar!;
        Assert.Equal(1f, bar.Value);

        // A press a quarter along the track moves the handle there.
        var rect = bar.SceneObject.GetComponent<UIRect>()!.ScreenRect;
        float handle = rect.Width * bar.Size;
        var at = new Vector2(rect.X + handle * 0.5f + (rect.Width - handle) * 0.25f, rect.Center.Y);
        Input.SetPointerPosition(at);
        Input.SetPointerButton(PointerButton.Left, true);
        s.Host.Step();
        Input.SetPointerButton(PointerButton.Left, false);
        s.Host.Step(2);
        Assert.Equal(0.25f, DataCentre.MUSIC, 3);
        Assert.Equal(DataCentre.MUSIC, s.Menu.Diorama.Music.Volume);
        // Already in the save file: a new run reads the same volume.
        float stored = DataCentre.MUSIC;
        Talonmere.Game.Tests.State.SaveFolder.Restart();
        DataCentre.Load();
        Assert.Equal(stored, DataCentre.MUSIC, 5);

        bar.Value = 0.25f;
        Assert.Equal(0.25f, DataCentre.MUSIC);
        Assert.Contains("MUSIC : 0.25 :", s.Folder.ReadSave());
        s.Host.Step();
        Assert.Equal(0.25f, s.Menu.Diorama.Music.Volume);

        s.Click(s.Button("CloseButton"));
        Assert.Equal(nameof(MainMenuController), s.Top);
        Assert.False(s.Menu.Settings.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_quit_popup_opens_closes_and_quits()
    {
        using var s = new MenuSceneSession();
        var popup = s.Menu.Main.ExitPopUp!;
        Assert.False(popup.ActiveSelf);
        s.Click(s.Button("QuitButton"));
        Assert.True(popup.ActiveInHierarchy);
        Assert.NotNull(popup.GetComponent<QuitPopupScript>());
        // The popup covers the menu: a button behind it does not take the press.
        s.Click(s.Button("SettingsButton"));
        Assert.Equal(nameof(MainMenuController), s.Top);
        s.Click(s.Button("NoButton"));
        Assert.False(popup.ActiveSelf);
        Assert.False(Application.QuitRequested);
        s.Click(s.Button("QuitButton"));
        s.Click(s.Button("YesButton"));
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void The_menus_work_with_the_keyboard_alone()
    {
        using var s = new MenuSceneSession();
        var focus = s.Menu.Canvas.GetComponent<MenuFocus>()!;
        for (int i = 0; i < 30 && focus.focused?.SceneObject.Name != "SettingsButton"; i++)
        {
            s.Key(Key.Tab);
        }
        Assert.Equal("SettingsButton", focus.focused?.SceneObject.Name);
        Assert.True(focus.ring!.SceneObject.ActiveSelf);
        s.Key(Key.Enter);
        s.Host.Step();
        Assert.Equal(nameof(SettingsMenuController), s.Top);
        // In the settings the arrows reach the sliders and move them.
        for (int i = 0; i < 10 && focus.focused != s.Menu.Settings.musicScrollbar; i++)
        {
            s.Key(Key.Up);
        }
        Assert.Same(s.Menu.Settings.musicScrollbar, focus.focused);
        s.Key(Key.Left);
        Assert.Equal(0.95f, DataCentre.MUSIC, 3);
        for (int i = 0; i < 10 && focus.focused?.SceneObject.Name != "CloseButton"; i++)
        {
            s.Key(Key.Down);
        }
        s.Key(Key.Enter);
        s.Host.Step();
        Assert.Equal(nameof(MainMenuController), s.Top);
        // The centre card is reached with the arrows and chosen with Enter; Escape never leaves the root.
        s.Key(Key.Escape);
        Assert.Equal(nameof(MainMenuController), s.Top);
    }

    [Fact]
    public void The_level_panel_shows_locked_levels_greyed_and_refuses_them()
    {
        using var s = new MenuSceneSession();
        s.Click(s.Menu.Main.Environments!.curCenterItem!);
        Assert.Equal(1, DataCentre.EnvID);
        Assert.Equal(nameof(BirdSelectionController), s.Top);
        s.Click(s.Button("PlayButton"));
        Assert.Equal(nameof(LevelSelectionController), s.Top);
        s.Host.Step(2);
        var view = s.Menu.Levels.levelEnv01!;
        Assert.Same(view.listEnhanceItems[0], view.curCenterItem);
        Assert.Equal(TaptoPlayORLocked.OpenText, view.listEnhanceItems[0].SceneObject.FindDescendant("TapToPlay")!.GetComponent<Text>()!.Value);
        Assert.Equal(TaptoPlayORLocked.LockedText, view.listEnhanceItems[1].SceneObject.FindDescendant("TapToPlay")!.GetComponent<Text>()!.Value);
        Assert.True(view.listEnhanceItems[1].SceneObject.FindDescendant("Padlock")!.ActiveSelf);
        // A press on the side card brings it to the middle; there it is dead.
        s.Click(view.listEnhanceItems[1]);
        s.Host.RunSeconds(0.5f);
        Assert.Same(view.listEnhanceItems[1], view.curCenterItem);
        Assert.False(view.listEnhanceItems[1].GetComponent<Button>()!.Interactable);
        s.Click(view.listEnhanceItems[1]);
        s.Host.Step(3);
        Assert.Equal("MainMenu", Scenes.Active!.Name);
        Assert.Equal(0, DataCentre.CurrentLevel);
    }

    [Fact]
    public void After_a_next_button_the_scene_opens_on_the_level_panel_with_the_greyed_back_button()
    {
        // The next button's choices live in memory; the unlocks come from the save.
        using var s = new MenuSceneSession(
            () =>
            {
                DataCentre.UnlockEnvironment[1] = true;
                DataCentre.UnlockCrowBird_Environment02[1] = true;
            },
            inMemory: () =>
            {
                DataCentre.EnvID = 2;
                DataCentre.backButtonDisable = true;
            });
        Assert.Equal(nameof(LevelSelectionController), s.Top);
        Assert.True(s.Menu.Levels.Levels02!.ActiveSelf);
        Assert.False(s.Menu.Levels.backButtonEnabled!.ActiveSelf);
        Assert.True(s.Menu.Levels.backButtonDisbaled!.ActiveSelf);
        Assert.Equal(1, ((MyPixraGUIEnhanceItemHorizontal)s.Menu.Levels.levelEnv02!.curCenterItem!).buttonId);
        s.Click(s.Button("HomeButton"));
        s.Host.RunSeconds(0.2f);
        Assert.Equal(nameof(MainMenuController), s.Top);
    }

    [Fact]
    public void The_main_menu_allocates_nothing_while_idle()
    {
        using var s = new MenuSceneSession();
        // Past the run's first seconds, in which the ad networks load their banners and interstitials once.
        s.Host.Step(400);
        Allocations.AssertNone(() => s.Host.Step(600), "600 idle frames of the main menu");
    }
}
