/*
 * Tests the hunt's heads-up display in a built level: its layout at several window sizes, its
 * buttons and keyboard controls, the health bar, the scope mask and who owns the pointer. Controls
 * are driven through Input or the hold objects, and the results are read from the static
 * GameMaster flags or from the panels. Screen rectangles have y growing downward, so a small Y is
 * near the top. Since most state changes show only after a frame, the tests step the fixture
 * between an input and its check.
 */
using System.Numerics;
using Talonmere.Content.Hunt;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Game.Tests.Level;

public sealed class HudTests : IDisposable
{
    private readonly LevelFixture _f = new();

    /// <summary>
    /// The screen size is static and outlives a test, so it goes back to the 1280 by 720 that the
    /// fixed coordinates in the scope test expect.
    /// </summary>
    public void Dispose()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        _f.Dispose();
    }

    private static Rect RectOf(Component c) => c.SceneObject.GetComponent<UIRect>()!.ScreenRect;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void Hud_IsLaidOutWhereAPlayerLooks_AtEveryWindowSize(int width, int height)
    {
        // Set before the level is built, so that the interface is laid out for this size from the
        // start.
        Screen.Width = width;
        Screen.Height = height;
        _f.Build(env: 1, level: 0);
        _f.Frame();
        var hud = _f.Screen.Hud;
        // Layout sizes are given for a height of 720; at 1080 one unit is 1.5 pixels.
        float scale = height / 720f;

        var clock = RectOf(hud.TimeLabel!);
        Assert.InRange(clock.Center.X, width / 2f - 1f, width / 2f + 1f);
        Assert.True(clock.YMax < height * 0.1f, "clock at the top, clear of the horizon");
        Assert.True(hud.TimeLabel!.FontSize >= 30 && hud.TimeLabel.Bold, "clock legible at 720p");

        var counter = RectOf(hud.BeastsLabel!);
        Assert.True(counter.Y > clock.Y && counter.YMax < height * 0.15f, "counter just under the clock");
        Assert.True(hud.BeastsLabel!.FontSize >= 18);

        var ammo = RectOf(hud.ammoText!);
        Assert.True(ammo.X > width * 0.75f && ammo.Y > height * 0.85f, "ammunition in the bottom-right corner");
        Assert.True(hud.ammoText!.FontSize >= 32);

        var aim = RectOf(hud.AIM!.GetComponent<UIRect>()!);
        Assert.Equal(new Vector2(width / 2f, height / 2f), aim.Center);

        var health = RectOf(hud.healthbar!);
        Assert.True(health.XMax < width / 2f && health.Y > height * 0.85f, "health at the bottom left");

        Button[] buttons = [_f.Screen.FireButton, _f.Screen.ZoomButton, _f.Screen.ReloadButton, _f.Screen.PauseButton];
        foreach (var b in buttons)
        {
            var r = RectOf(b);
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= width && r.YMax <= height, $"{b.SceneObject.Name} on screen");
            Assert.Equal(r.Width, r.Height, 3);
            // A square whose corner radius is half its side is a circle. The radius is in layout
            // units, so the pixel width is divided by the scale first: 105 pixels at 1080 are 70
            // units, radius 35.
            Assert.Equal(r.Width / scale / 2f, b.SceneObject.GetComponent<Image>()!.CornerRadius, 3);
            Assert.True(r.Width >= 70f * scale, $"{b.SceneObject.Name} big enough to hit");
        }
        Component[] all = [.. buttons, hud.ammoText!, hud.BeastsLabel!, hud.TimeLabel!, hud.healthbar!];
        foreach (var c in all)
        {
            var r = RectOf(c);
            // Fails only for a rectangle that reaches into the band between 30 and 62 percent of
            // the height, which is about 216 to 446 pixels at 720.
            Assert.False(r.YMax > height * 0.3f && r.Y < height * 0.62f, $"{c.SceneObject.Name} clear of the horizon band");
        }
        for (int i = 0; i < all.Length; i++)
        {
            // Starting at i + 1 compares each pair once and no element with itself.
            for (int j = i + 1; j < all.Length; j++)
            {
                Assert.False(Overlap(RectOf(all[i]), RectOf(all[j])), $"{all[i].SceneObject.Name} overlaps {all[j].SceneObject.Name}");
            }
        }
        Assert.True(_f.Screen.Pause.SceneObject.FindDescendant("Frame")!.GetComponent<Image>()!.CornerRadius > 0f);
    }

    /// <summary>
    /// Strict comparisons, so rectangles that merely share an edge do not count as overlapping.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void FireButton_FiresWhileHeldUnderThePointer_AndZoomToggles()
    {
        _f.Build(env: 1, level: 0);
        _f.Frame();

        var fire = RectOf(_f.Screen.FireButton).Center;
        Input.SetPointerPosition(fire);
        Input.SetPointerButton(PointerButton.Left, true);
        _f.Frame();
        Assert.True(GameMaster.isFiring);
        // Ten more frames without a new press show that the flag lasts as long as the button is
        // held.
        _f.Host.Step(10);
        Assert.True(GameMaster.isFiring);
        Input.SetPointerButton(PointerButton.Left, false);
        _f.Frame();
        Assert.False(GameMaster.isFiring);

        var zoom = RectOf(_f.Screen.ZoomButton).Center;
        Input.SetPointerPosition(zoom);
        // Each round is a full press and release at the same spot: the first click turns zoom on,
        // the second turns it off.
        foreach (bool expected in new[] { true, false })
        {
            Input.SetPointerButton(PointerButton.Left, true);
            _f.Frame();
            Input.SetPointerButton(PointerButton.Left, false);
            _f.Frame();
            Assert.Equal(expected, GameMaster.isZooming);
        }
    }

    [Fact]
    public void ReloadButton_HoldsTheReloadFlag_AndLetsGoWhenThePanelCloses()
    {
        _f.Build(env: 1, level: 0);
        _f.Frame();

        // Calls the hold objects directly, without pointer or layout, so only their effect on the
        // flags is tested.
        _f.Screen.ReloadHold.Press();
        _f.Screen.FireHold.Press();
        Assert.True(GameMaster.isReloading && GameMaster.isFiring);
        _f.Screen.ReloadHold.Release();
        Assert.False(GameMaster.isReloading);

        // The HUD hides (the pause panel opens) while fire is held: the gun stops.
        _f.Screen.PauseButton.Click();
        Assert.False(GameMaster.isFiring);
    }

    [Fact]
    public void DesktopControls_ReachTheSameHandlers()
    {
        _f.Build(env: 1, level: 0);
        _f.Frame();

        Input.SetButton("Fire", true);
        Input.SetButton("Reload", true);
        _f.Frame();
        Assert.True(GameMaster.isFiring && GameMaster.isReloading);
        Input.SetButton("Fire", false);
        Input.SetButton("Reload", false);
        Input.SetButton("Aim", true);
        _f.Frame();
        Assert.False(GameMaster.isFiring || GameMaster.isReloading);
        Assert.True(GameMaster.isZooming);
        // Aim is still down here. A toggle that reacted to the held button instead of the press
        // would have switched zoom off again in this second frame.
        _f.Frame();
        Assert.True(GameMaster.isZooming);
        Input.SetButton("Aim", false);

        Input.SetButton("Pause", true);
        _f.Frame();
        Input.SetButton("Pause", false);
        Assert.Equal(2, LoadingScript.Loading_Index);
        // The pause panel does not open at once: the request sets the loading index first, and the
        // panel must be showing after 3.1 s.
        _f.Host.RunSeconds(3.1f);
        Assert.True(_f.Screen.Pause.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The bar shows hit points as a share of 1000, so 250 fill a quarter of it.
    /// </summary>
    [Theory]
    [InlineData(1000f, 1f)]
    [InlineData(250f, 0.25f)]
    [InlineData(0f, 0f)]
    public void HealthBar_Follows_TheLastThousandHitPoints(float hitpoints, float fill)
    {
        _f.Build(env: 1, level: 0);
        _f.Frame();
        _f.Player.hitpoints = hitpoints;
        _f.Frame();

        Assert.Equal(fill, _f.Screen.Hud.healthbar!.FillAmount, 4);
        Assert.Equal(fill, _f.Screen.Hud._PlayerHealth, 4);
    }

    [Fact]
    public void ScopeView_IsHiddenUntilAScopedGunAims_AndCoversTheScreen()
    {
        _f.Build(env: 1, level: 0);
        _f.Frame();
        var scope = _f.Screen.Scope;

        Assert.False(scope.ActiveInHierarchy);
        Assert.Same(scope, _f.Screen.Hud.SceneObject.Root.FindDescendant("ScopeOverlay"));
        // Shown by hand, without a gun, because only the geometry and draw order are of interest
        // from here on.
        scope.SetActive(true);
        var reticle = scope.FindChild("Reticle")!.GetComponent<UIRect>()!.ScreenRect;
        Assert.Equal(new Vector2(640f, 360f), reticle.Center);
        Assert.True(reticle.Height >= 720f);
        var left = scope.FindChild("SideL")!.GetComponent<UIRect>()!.ScreenRect;
        var right = scope.FindChild("SideR")!.GetComponent<UIRect>()!.ScreenRect;
        // Each side panel must reach from beyond the screen edge to at least the edge of the
        // reticle, otherwise a strip of the scene would show between them.
        Assert.True(left.X <= 0f && left.XMax >= reticle.X && right.X <= reticle.XMax && right.XMax >= 1280f, "black on both sides of the lens");
        // The overlay covers the whole screen, so a graphic that took pointer hits would block the
        // buttons beneath it.
        Assert.All(scope.GetComponentsInChildren<Graphic>(), g => Assert.False(g.RaycastTarget));

        // The readouts' plates are drawn before the black, their figures after it.
        var hud = _f.Screen.Hud;
        // Climbs from a component to its ancestor directly under the HUD and returns that one's
        // sibling index. Only siblings can be compared by index, and a lower one is drawn earlier.
        // The component must lie below the HUD, or the climb runs out of parents.
        int Branch(Component c)
        {
            var o = c.SceneObject;
            while (o.Parent != hud.SceneObject)
            {
                o = o.Parent!;
            }
            return o.SiblingIndex;
        }
        var plate = hud.SceneObject.FindDescendant("AmmoPlate")!.GetComponent<Image>()!;
        Assert.True(Branch(plate) < scope.SiblingIndex, "plates under the mask");
        Assert.All(new Component[] { hud.ammoText!, hud.TimeLabel!, hud.BeastsLabel!, hud.healthbar! }, c => Assert.True(Branch(c) > scope.SiblingIndex, $"{c.SceneObject.Name} over the mask"));
    }

    [Fact]
    public void ScopeTexture_IsBlackAroundTheLens_ClearInside_WithACentreMark()
    {
        _f.Build(env: 1, level: 0);
        var texture = _f.Screen.Scope.FindChild("Reticle")!.GetComponent<RawImage>()!.Texture!;
        int n = texture.Width;

        // Pixels are stored row by row with four bytes each, alpha last; pixel (2, 2) therefore
        // has its alpha at (2 * n + 2) * 4 + 3.
        byte Alpha(int x, int y) => texture.Pixels[(y * n + x) * 4 + 3];

        Assert.Equal(255, Alpha(2, 2));
        Assert.Equal(255, Alpha(n - 3, n / 2 + 60));
        // Sampled diagonally from the centre, so that neither the vertical nor the horizontal hair
        // is hit.
        Assert.True(Alpha(n / 2 + 60, n / 2 + 60) < 10, "the lens is clear");
        Assert.True(Alpha(n / 2, n / 2) > 200, "the centre is marked");
        Assert.True(Alpha(n / 2, n / 2 + 100) > 200, "the vertical hair");
    }

    [Fact]
    public void WhenAPanelReplacesTheHud_ThePointerIsFreeForItsButtons_AndTheViewStops()
    {
        _f.Build(env: 1, level: 0);
        // A child of the player carrying both look scripts, made before the first frame so that
        // the screen can find and switch them.
        var look = new SceneObject("Look", _f.Player.SceneObject);
        var body = look.AddComponent<playerrotate>();
        var view = look.AddComponent<camerarotate>();
        _f.Frame();
        Assert.True(Input.PointerLocked);

        // The free-time offer opens and closes again: the look comes back with the HUD.
        _f.Screen.Hud.SceneObject.SetActive(false);
        _f.Frame();
        Assert.False(Input.PointerLocked);
        Assert.False(body.Enabled || view.Enabled);
        _f.Screen.Hud.SceneObject.SetActive(true);
        _f.Frame();
        Assert.True(body.Enabled && view.Enabled);
        // The look scripts are back one frame after the HUD returns; the pointer lock is checked a
        // frame later.
        _f.Frame();
        Assert.True(Input.PointerLocked);

        // The last animal falls: the complete panel's buttons take the pointer.
        foreach (var animal in LevelFixture.Tagged("Animal").ToArray())
        {
            Messages.SendUpward(animal.FindChild("Hide")!, "Damage", 100f);
        }
        // The complete panel appears only some time after the last kill, so the test waits 5.5 s
        // before looking for it.
        _f.Host.RunSeconds(5.5f);
        Assert.True(_f.Screen.Complete.SceneObject.ActiveSelf);
        Assert.False(Input.PointerLocked);
        var next = _f.Screen.Complete.SceneObject.FindDescendant("NextButton")!.GetComponent<UIRect>()!.ScreenRect.Center;
        // Asks what the pointer would hit at the button's centre; it has to be the button itself,
        // with nothing lying over it.
        Assert.Same(_f.Screen.Complete.SceneObject.FindDescendant("NextButton"), UISystem.HitTest(next));
    }
}
