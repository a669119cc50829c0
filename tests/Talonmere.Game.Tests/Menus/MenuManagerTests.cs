/*
 * Checks how MenuManager moves between panels: which switches it admits, what changes at once and
 * what waits for the delay. A forward switch starts at a panel's SwitchNextMenu; a back switch
 * starts at SwitchPreviousMenu or the back key. The manager then updates TopStack and the focus of
 * the panel being left straight away, and shows the target after a delay counted in real time.
 * Tests set TopStack by hand and step one frame before switching, then step past the delay to see
 * the result.
 */
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Game.Tests.Menus;

public sealed class MenuManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so each one gets its own
    /// fixture, and Dispose ends it before the next case in this class begins.
    /// </summary>
    private readonly MenuFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void ForwardSwitch_HidesTheCurrentPanel_ShowsLoadingForTheDelay_ThenShowsAndFocusesTheTarget()
    {
        var manager = MenuFixture.BuildManager(delay: 0.5f);
        var shop = MenuFixture.Panel<ShopPanel>(active: false);
        var home = MenuFixture.Panel<HomePanel>(active: true, shop);
        manager.TopStack = home;
        _f.Host.Step();

        home.SwitchNextMenu(shop);

        // No frame has run since the call, so everything checked here happens inside it: the
        // stack, the link back, the hiding of the old panel and the loading panel. Only showing
        // the target is left for later.
        Assert.Equal(1, _f.Count("Switch"));
        Assert.Same(shop, manager.TopStack);
        Assert.Same(home, shop.getPreviousMenu());
        Assert.False(home.SceneObject.ActiveSelf);
        Assert.Equal([false], home.Focus);
        Assert.True(manager.LoadingScreen!.SceneObject.ActiveInHierarchy);
        Assert.False(shop.SceneObject.ActiveSelf);

        // The two step counts bracket the 0.5 s delay: after four frames it is still running,
        // after six it is over. A change to the fixture's frame length would need new counts.
        _f.Host.Step(4);
        Assert.False(shop.SceneObject.ActiveSelf);
        Assert.True(manager.LoadingScreen.SceneObject.ActiveInHierarchy);

        _f.Host.Step(2);
        Assert.True(shop.SceneObject.ActiveSelf);
        Assert.Equal([true], shop.Focus);
        Assert.False(manager.LoadingScreen.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Each row names a relation between the listed entry and the target. Inheritance does not
    /// count in either direction; only an identical class lets the switch through.
    /// </summary>
    public static TheoryData<string, bool> LegalCases => new()
    {
        // listed entry's class, target class, switches
        { "exact class listed", true },
        { "base class listed, subclass target", false },
        { "subclass listed, base class target", false },
        { "nothing listed", false },
    };

    [Theory]
    [MemberData(nameof(LegalCases))]
    public void ForwardSwitch_AdmitsOnlyTheExactClassOfAListedEntry(string @case, bool switches)
    {
        var manager = MenuFixture.BuildManager();
        var shop = MenuFixture.Panel<ShopPanel>(active: false);
        var bigShop = MenuFixture.Panel<BigShopPanel>(active: false);
        // In the first case the listed panel is a different ShopPanel object from the target, so
        // the switch passing shows that classes are compared and not instances.
        var (listed, target) = @case switch
        {
            "exact class listed" => (new IMenuController[] { MenuFixture.Panel<ShopPanel>(active: false) }, (IMenuController)shop),
            "base class listed, subclass target" => ([shop], bigShop),
            "subclass listed, base class target" => ([bigShop], shop),
            _ => ([], shop),
        };
        var home = MenuFixture.Panel<HomePanel>(active: true, listed);
        manager.TopStack = home;
        _f.Host.Step();

        home.SwitchNextMenu(target);
        _f.Host.Step(2);

        // A refused switch must leave no trace: no "Switch" counted, the home panel still shown
        // and on top, no link back written to the target, and no focus call.
        Assert.Equal(switches ? 1 : 0, _f.Count("Switch"));
        Assert.Equal(switches, target.SceneObject.ActiveSelf);
        Assert.Equal(!switches, home.SceneObject.ActiveSelf);
        Assert.Same(switches ? target : home, manager.TopStack);
        Assert.Equal(switches ? home : null, target.getPreviousMenu());
        Assert.Equal(switches ? [false] : [], home.Focus);
    }

    [Fact]
    public void BackSwitch_ReturnsToThePreviousPanelAfterTheDelay_AndLeavesThePreviousLinkAlone()
    {
        var manager = MenuFixture.BuildManager(delay: 0.3f);
        var shop = MenuFixture.Panel<ShopPanel>(active: false);
        var home = MenuFixture.Panel<HomePanel>(active: true, shop);
        manager.TopStack = home;
        _f.Host.Step();
        home.SwitchNextMenu(shop);
        _f.Host.Step(5);
        Assert.True(shop.SceneObject.ActiveSelf);

        Assert.True(manager.SwitchPreviousMenu(shop));

        Assert.Same(home, manager.TopStack);
        // The link from shop to home survives the return, so a non-null previousMenu does not mean
        // that the panel is open.
        Assert.Same(home, shop.previousMenu);
        Assert.False(shop.SceneObject.ActiveSelf);
        // Focus records the calls in order: true when the shop was shown, false when it was left.
        // Home regains focus only once the delay has passed.
        Assert.Equal([true, false], shop.Focus);
        Assert.True(manager.LoadingScreen!.SceneObject.ActiveInHierarchy);
        Assert.False(home.SceneObject.ActiveSelf);
        _f.Host.Step(5);
        Assert.True(home.SceneObject.ActiveSelf);
        Assert.Equal([false, true], home.Focus);
        Assert.False(manager.LoadingScreen.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Two things are needed to go back: a previous panel that still exists, and a top panel of the
    /// caller's class. The last row shows that the top may be another instance of that class.
    /// </summary>
    public static TheoryData<string, bool> BackCases => new()
    {
        { "no previous panel", false },
        { "previous panel destroyed", false },
        { "another class on top", false },
        { "nothing on top", false },
        { "another panel of the same class on top", true },
    };

    [Theory]
    [MemberData(nameof(BackCases))]
    public void BackSwitch_IsRefusedWithoutAPreviousPanelOrWhenAnotherClassIsOnTop(string @case, bool happens)
    {
        var manager = MenuFixture.BuildManager();
        var home = MenuFixture.Panel<HomePanel>(active: false);
        var shop = MenuFixture.Panel<ShopPanel>(active: true);
        shop.setPreviousMenu(home);
        manager.TopStack = shop;
        switch (@case)
        {
            case "no previous panel":
                shop.setPreviousMenu(null);
                break;
            case "previous panel destroyed":
                SceneObject.Destroy(home.SceneObject);
                break;
            case "another class on top":
                manager.TopStack = home;
                break;
            case "nothing on top":
                manager.TopStack = null;
                break;
            case "another panel of the same class on top":
                manager.TopStack = MenuFixture.Panel<ShopPanel>(active: false);
                break;
        }
        _f.Host.Step();
        // Read after the frame and just before the call, so a refusal is compared with what was on
        // top at that moment, null included.
        var topBefore = manager.TopStack;

        Assert.Equal(happens, manager.SwitchPreviousMenu(shop));
        _f.Host.Step(2);

        Assert.Equal(!happens, shop.SceneObject.ActiveSelf);
        Assert.Same(happens ? home : topBefore, manager.TopStack);
        if (happens)
        {
            Assert.True(home.SceneObject.ActiveSelf);
        }
        else
        {
            Assert.Empty(shop.Focus);
        }
    }

    [Fact]
    public void SubMenu_OpensOverThePanelBelow_AndGoingBackRefocusesIt()
    {
        var manager = MenuFixture.BuildManager(delay: 0.2f);
        var settings = MenuFixture.Panel<SettingsPanel>(active: false);
        // The list holds a second SettingsPanel, not the one opened below, so a panel counts as a
        // submenu by its class.
        manager.SubMenus = [MenuFixture.Panel<SettingsPanel>(active: false)];
        var home = MenuFixture.Panel<HomePanel>(active: true, settings);
        manager.TopStack = home;
        _f.Host.Step();

        home.SwitchNextMenu(settings);
        _f.Host.Step(3);

        Assert.True(settings.SceneObject.ActiveSelf);
        // Unlike an ordinary forward switch, opening a submenu leaves the panel below shown and
        // only takes its focus away.
        Assert.True(home.SceneObject.ActiveSelf);
        Assert.Equal([false], home.Focus);
        Assert.True(manager.IsSubMenu(settings));
        Assert.False(manager.IsSubMenu(home));

        // The submenu hides at once, but home gets its focus back only after the 0.2 s delay,
        // hence the frames before the last checks.
        settings.SwitchPreviousMenu();
        Assert.False(settings.SceneObject.ActiveSelf);
        Assert.True(home.SceneObject.ActiveSelf);
        _f.Host.Step(3);
        Assert.Equal([false, true], home.Focus);
        Assert.Same(home, manager.TopStack);
    }

    [Fact]
    public void SwitchDelay_RunsInRealTime_WhileTheTimeScaleIsZero()
    {
        var manager = MenuFixture.BuildManager(delay: 3f);
        var shop = MenuFixture.Panel<ShopPanel>(active: false);
        var home = MenuFixture.Panel<HomePanel>(active: true, shop);
        manager.TopStack = home;
        _f.Host.Step();
        Time.TimeScale = 0f;

        home.SwitchNextMenu(shop);
        // 2.9 s is just short of the 3 s delay and the further 0.2 s passes it. With the time
        // scale at zero, a delay in scaled time would never end.
        _f.Host.RunSeconds(2.9f);
        Assert.True(manager.LoadingScreen!.SceneObject.ActiveInHierarchy);
        Assert.False(shop.SceneObject.ActiveSelf);

        _f.Host.RunSeconds(0.2f);
        Assert.True(shop.SceneObject.ActiveSelf);
        Assert.False(manager.LoadingScreen.SceneObject.ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void ASecondSwitchDuringTheDelay_DoesNotCancelTheFirst_TheFirstToFinishHidesTheLoadingPanel()
    {
        var manager = MenuFixture.BuildManager(delay: 1f);
        var shop = MenuFixture.Panel<ShopPanel>(active: false);
        var settings = MenuFixture.Panel<SettingsPanel>(active: false);
        var home = MenuFixture.Panel<HomePanel>(active: true, shop, settings);
        manager.TopStack = home;
        _f.Host.Step();

        home.SwitchNextMenu(shop);
        _f.Host.RunSeconds(0.5f);
        // By now home is hidden and shop is on top, yet the switch is accepted: a forward switch
        // does not require its caller to be the top panel.
        home.SwitchNextMenu(settings);
        // At 1.2 s the first switch, due at 1 s, has finished and taken the loading panel down,
        // although the second is not due until 1.5 s.
        _f.Host.RunSeconds(0.7f);

        Assert.True(shop.SceneObject.ActiveSelf);
        Assert.False(settings.SceneObject.ActiveSelf);
        Assert.False(manager.LoadingScreen!.SceneObject.ActiveInHierarchy);
        _f.Host.RunSeconds(0.5f);
        // Both panels end up shown, because the second switch hid its caller, home, and not the
        // shop that appeared in between. TopStack names the panel asked for last.
        Assert.True(shop.SceneObject.ActiveSelf);
        Assert.True(settings.SceneObject.ActiveSelf);
        Assert.Same(settings, manager.TopStack);
    }

    [Fact]
    public void ZeroDelay_ShowsTheTargetOnTheNextFrame()
    {
        var manager = MenuFixture.BuildManager(delay: 0f);
        var shop = MenuFixture.Panel<ShopPanel>(active: false);
        var home = MenuFixture.Panel<HomePanel>(active: true, shop);
        manager.TopStack = home;
        _f.Host.Step();

        home.SwitchNextMenu(shop);
        // Even with no delay the target is not shown inside the call, so callers cannot rely on it
        // until a frame has passed.
        Assert.False(shop.SceneObject.ActiveSelf);
        _f.Host.Step();
        Assert.True(shop.SceneObject.ActiveSelf);
    }

    [Fact]
    public void BackKey_StepsBackOnAPanelWithThePanelBaseFrame_AndNotWithoutAPreviousPanel()
    {
        var manager = MenuFixture.BuildManager();
        var shop = MenuFixture.Panel<ShopPanel>(active: false);
        var home = MenuFixture.Panel<HomePanel>(active: true, shop);
        manager.TopStack = home;
        _f.Host.Step();
        home.SwitchNextMenu(shop);
        _f.Host.Step(2);

        PressEscape();
        _f.Host.Step(2);
        Assert.True(home.SceneObject.ActiveSelf);
        Assert.False(shop.SceneObject.ActiveSelf);

        // The home panel has no previous panel: the back key leaves it where it is.
        PressEscape();
        _f.Host.Step(2);
        Assert.True(home.SceneObject.ActiveSelf);
        Assert.Same(home, manager.TopStack);
    }

    [Fact]
    public void BackKey_IsIgnoredByAPanelWithItsOwnFrameRoutine()
    {
        var manager = MenuFixture.BuildManager();
        // FreeTimeController runs its own frame routine in place of the panel base's, and the back
        // key is handled in the base's, so the press has no effect here.
        var freeTime = MenuFixture.Panel<FreeTimeController>(active: false);
        var home = MenuFixture.Panel<HomePanel>(active: true, freeTime);
        manager.TopStack = home;
        _f.Host.Step();
        home.SwitchNextMenu(freeTime);
        _f.Host.Step(2);
        Assert.True(freeTime.SceneObject.ActiveSelf);

        PressEscape();
        _f.Host.Step(2);

        Assert.True(freeTime.SceneObject.ActiveSelf);
        Assert.Same(freeTime, manager.TopStack);
    }

    /// <summary>
    /// Holds the key down for one frame. The release is only scheduled here and happens on the next
    /// step, so callers must step again before they check or press once more.
    /// </summary>
    private void PressEscape()
    {
        _f.Host.Script = _ => Input.SetKey(Key.Escape, true);
        _f.Host.Step();
        _f.Host.Script = _ => Input.SetKey(Key.Escape, false);
    }
}
