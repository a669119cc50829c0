/*
 * Checks how UIRect turns anchors, pivot, offset and size into screen rectangles, and which
 * graphics UISystem lists for drawing and in what order. Each test builds a small hierarchy
 * through UiFixture, calls EngineState.FlushCreations, then compares exact pixel values or list
 * contents. Screen rectangles count y downwards from the top, while layout offsets count y
 * upwards, so a positive offset gives a smaller screen y.
 */
using Talonmere.Tests;
using System.Numerics;

namespace Talonmere.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The scale is screen height over 720, and width only moves the anchors. At 1920 x 1080 the
    /// scale is 1.5: the panel is 450 x 300 and starts at x = 1920 - 30 - 450 = 1440. At 1600 x 720
    /// the scale stays 1 and only x changes.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 960, 20, 300, 200, 980, 160, 260, 50)]
    [InlineData(1920, 1080, 1440, 30, 450, 300, 1470, 240, 390, 75)]
    [InlineData(1600, 720, 1280, 20, 300, 200, 1300, 160, 260, 50)]
    public void Nested_rect_follows_anchors_and_the_height_matched_scale(
        int screenW, int screenH,
        float px, float py, float pw, float ph,
        float cx, float cy, float cw, float ch)
    {
        using var f = new UiFixture(screenW, screenH);
        var canvas = UiFixture.MakeCanvas("Canvas");
        // A panel in the top-right corner, 20 reference pixels in from both edges.
        var panel = new SceneObject("Panel", canvas.SceneObject).AddComponent<UIRect>();
        panel.SetLayout(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -20), new Vector2(300, 200));
        // A strip along the panel's bottom, stretched to its width less 20 on each side, 10 up from the bottom.
        var strip = new SceneObject("Strip", panel.SceneObject).AddComponent<UIRect>();
        // With stretched anchors the size is added to the parent's width: 300 - 40 = 260. At scale
        // 1 the panel's bottom is at y = 220, so the strip's top is 220 - 10 - 50 = 160.
        strip.SetLayout(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(-40, 50));
        EngineState.FlushCreations();

        Assert.Equal(new Rect(px, py, pw, ph), panel.ScreenRect);
        Assert.Equal(new Rect(cx, cy, cw, ch), strip.ScreenRect);
        Assert.Equal(new Rect(0, 0, screenW, screenH), canvas.SceneObject.GetComponent<UIRect>()!.ScreenRect);
    }

    [Fact]
    public void Cached_layout_follows_screen_resizes_parent_moves_and_reparenting()
    {
        using var f = new UiFixture();
        var canvas = UiFixture.MakeCanvas("Canvas");
        var panel = UiFixture.MakeRect("Panel", canvas.SceneObject, Vector2.Zero, new Vector2(200, 200));
        var child = UiFixture.MakeRect("Child", panel.SceneObject, new Vector2(0, 50), new Vector2(20, 20));
        EngineState.FlushCreations();
        // The panel's centre is (640, 360). The child's centre is 50 higher, at y = 310, and half
        // its size off each axis gives (630, 300).
        Assert.Equal(new Rect(630, 300, 20, 20), child.ScreenRect);

        // Only the parent is changed, so the child's cached rectangle must notice a move further
        // up the hierarchy.
        panel.AnchoredPosition = new Vector2(100, 0);
        Assert.Equal(new Rect(730, 300, 20, 20), child.ScreenRect);

        Screen.Width = 2560;
        Screen.Height = 1440;
        // Scale is now 2 and the screen centre (1280, 720). The panel's offset becomes 200 pixels
        // and the child's 100 up, so the child's centre is (1480, 620) and its size 40.
        Assert.Equal(new Rect(1460, 600, 40, 40), child.ScreenRect);

        // With keepWorld false the child keeps its own offset and loses the panel's, moving 200
        // pixels left.
        child.SceneObject.SetParent(canvas.SceneObject, keepWorld: false);
        Assert.Equal(new Rect(1260, 600, 40, 40), child.ScreenRect);
        // The left and top edges belong to the rectangle, but the right edge at 1260 + 40 = 1300
        // does not.
        Assert.True(child.Contains(new Vector2(1260, 600)));
        Assert.False(child.Contains(new Vector2(1300, 600)));
    }

    /// <summary>
    /// Canvases are created front first so that creation order can't pass for sort order. Within
    /// the front canvas a parent comes before its child, and the child before the parent's next
    /// sibling.
    /// </summary>
    [Fact]
    public void Draw_list_is_in_canvas_then_hierarchy_order_and_skips_hidden_widgets_without_allocating()
    {
        using var f = new UiFixture();
        var front = UiFixture.MakeCanvas("Front", sortOrder: 2);
        var back = UiFixture.MakeCanvas("Back", sortOrder: -1);
        var frontPanel = UiFixture.MakeRect("FrontPanel", front.SceneObject, Vector2.Zero, new Vector2(10, 10));
        var a = frontPanel.SceneObject.AddComponent<Image>();
        var b = UiFixture.MakeRect("FrontLabel", frontPanel.SceneObject, Vector2.Zero, new Vector2(10, 10)).SceneObject.AddComponent<Text>();
        var c = UiFixture.MakeRect("FrontSibling", front.SceneObject, Vector2.Zero, new Vector2(10, 10)).SceneObject.AddComponent<Image>();
        var d = UiFixture.MakeRect("BackPanel", back.SceneObject, Vector2.Zero, new Vector2(10, 10)).SceneObject.AddComponent<RawImage>();
        var hidden = UiFixture.MakeRect("Hidden", back.SceneObject, Vector2.Zero, new Vector2(10, 10));
        hidden.SceneObject.AddComponent<Image>();
        var disabled = UiFixture.MakeRect("Disabled", back.SceneObject, Vector2.Zero, new Vector2(10, 10)).SceneObject.AddComponent<Image>();
        EngineState.FlushCreations();
        hidden.SceneObject.SetActive(false);
        disabled.Enabled = false;

        var list = new List<Graphic>();
        // Collecting replaces the list's contents, so the same list can be reused below without
        // growing.
        UISystem.CollectDrawList(list);
        Assert.Equal(new Graphic[] { d, a, b, c }, list);

        // Steady frames: drawing-order collection, hit tests and layout reads do not allocate.
        f.Pointer(640, 360, false);
        Allocations.AssertNone(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                UISystem.CollectDrawList(list);
                UISystem.HitTest(new Vector2(640, 360));
                _ = b.ScreenRect;
            }
        }, "collecting, hit testing and reading the layout");

        // A camera-mode canvas disappears with its camera.
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        back.Mode = CanvasMode.Camera;
        back.WorldCamera = cam;
        EngineState.FlushCreations();
        UISystem.CollectDrawList(list);
        Assert.Contains(d, list);
        // A disabled camera hides the canvas's graphics, whereas a destroyed one, further down,
        // brings them back.
        cam.Enabled = false;
        UISystem.CollectDrawList(list);
        Assert.Equal(new Graphic[] { a, b, c }, list);
        Behaviour.Destroy(cam.SceneObject); // with its camera gone the canvas falls back to an overlay
        f.Host.Step();
        UISystem.CollectDrawList(list);
        Assert.Equal(new Graphic[] { d, a, b, c }, list);
    }
}
