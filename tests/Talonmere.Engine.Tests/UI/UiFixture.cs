using System.Numerics;

namespace Talonmere.Engine.Tests.UI;

/// <summary>A fresh engine with a temporary data folder and helpers to build canvases and drive the pointer.</summary>
internal sealed class UiFixture : IDisposable
{
    private readonly string _dir;

    public UiFixture(int screenWidth = 1280, int screenHeight = 720)
    {
        _dir = Path.Combine(Path.GetTempPath(), "talonmere-ui-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        DataFolder.Use(_dir);
        Host = new HeadlessHost();
        Screen.Width = screenWidth;
        Screen.Height = screenHeight;
    }

    public HeadlessHost Host { get; }

    public static Canvas MakeCanvas(string name, int sortOrder = 0)
    {
        var o = new SceneObject(name);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        o.AddComponent<UIRect>();
        return c;
    }

    /// <summary>A rectangle centred on its parent's centre, offset by <paramref name="offset"/> reference pixels.</summary>
    public static UIRect MakeRect(string name, SceneObject parent, Vector2 offset, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<UIRect>();
        r.AnchoredPosition = offset;
        r.SizeDelta = size;
        return r;
    }

    public static Button MakeButton(string name, SceneObject parent, Vector2 offset, Vector2 size, List<string> clicks)
    {
        var r = MakeRect(name, parent, offset, size);
        r.SceneObject.AddComponent<Image>();
        var b = r.SceneObject.AddComponent<Button>();
        b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>Moves the pointer and sets the left button, then runs one frame.</summary>
    public void Pointer(float x, float y, bool held)
    {
        Input.SetPointerPosition(new Vector2(x, y));
        Input.SetPointerButton(PointerButton.Left, held);
        Host.Step();
    }

    /// <summary>Press and release at one point over three frames (move, down, up).</summary>
    public void ClickAt(float x, float y)
    {
        Pointer(x, y, false);
        Pointer(x, y, true);
        Pointer(x, y, false);
    }

    public void Dispose()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        Log.Close();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
