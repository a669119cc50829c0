using System.Globalization;
using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// Trophy photos. The "Photo" button (F12) saves the view without the HUD into the data folder's
/// "Photos" folder, named by date and time, and a short confirmation shows. Photo mode ("PhotoMode",
/// V, for a few seconds after a kill, or the pause panel's PHOTO button) stops the hunt and frees
/// the camera within <see cref="Reach"/> of the hunter: drag with the mouse to look, walk keys to
/// move, jump and crouch to rise and sink, the wheel for the field of view, Z and X for the
/// exposure. Leaving (V again) puts the camera, the clock, the light and the controls back as they were.
/// </summary>
public sealed class TrophyCamera : Behaviour
{
    /// <summary>How far the free camera may go from the hunter, in metres.</summary>
    public const float Reach = 10f;

    /// <summary>Seconds after a kill during which photo mode may be opened from play.</summary>
    public const float AfterKillWindow = 5f;

    public Camera? view;
    public SceneObject? player;
    public Light? sun;
    public Text? toast;
    public SceneObject? photoModeHint;

    /// <summary>The canvas of the confirmation and the photo-mode hint: shown in photo mode, hidden in photos.</summary>
    public Canvas? ownCanvas;
    public float toastSeconds = 2.5f;
    public float moveSpeed = 4f;
    public float lookPerPixel = 0.2f;

    /// <summary>True while photo mode is open.</summary>
    public bool inPhotoMode;

    /// <summary>Exposure in photo mode: 1 as the level is lit, from 0.4 to 2.</summary>
    public float exposure = 1f;

    /// <summary>The last photo saved, its full path.</summary>
    public string? lastPhoto;

    private readonly List<Canvas> _hidden = new();
    private readonly List<Behaviour> _stopped = new();
    private readonly List<Behaviour> _scratch = new();
    private string? _pendingTemp;
    private string? _pendingFinal;
    private bool _restoreCanvases;
    private float _toastUntil;
    private int _killsSeen;
    private double _lastKillAt = double.NegativeInfinity;
    private Vector3 _camLocal;
    private Quaternion _camLocalRotation;
    private float _fov;
    private float _yaw;
    private float _pitch;
    private float _timeScale;
    private bool _pointerLocked;
    private bool _zooming;
    private float _sunIntensity;
    private Color _ambient;

    /// <summary>The photos' folder in the data folder.</summary>
    public static string Folder => System.IO.Path.Combine(DataFolder.Path, "Photos");

    protected override void OnCreate() => ScreenCapture.Saved += OnSaved;

    protected override void OnDestroyed()
    {
        ScreenCapture.Saved -= OnSaved;
        if (inPhotoMode)
        {
            Leave();
        }
    }

    protected override void OnFrame()
    {
        ShowCanvasesAgain();
        NoteKills();
        if (Input.GetButtonDown("PhotoMode"))
        {
            if (inPhotoMode)
            {
                Leave();
            }
            else if (Time.TimeSinceStart - _lastKillAt <= AfterKillWindow)
            {
                Enter();
            }
        }
        if (inPhotoMode)
        {
            Steer();
        }
        if (Input.GetButtonDown("Photo"))
        {
            TakePhoto();
        }
        if (toast is not null && toast.SceneObject.ActiveSelf && Time.RealTimeSinceStart > _toastUntil)
        {
            toast.SceneObject.SetActive(false);
        }
    }

    private void NoteKills()
    {
        int kills = JournalRecorder.Active?.record.Kills.Count ?? 0;
        if (kills > _killsSeen)
        {
            _lastKillAt = Time.TimeSinceStart;
        }
        _killsSeen = kills;
    }

    /// <summary>Saves the next drawn frame, with every canvas hidden, as a photo.</summary>
    public void TakePhoto()
    {
        if (_pendingTemp is not null)
        {
            return;
        }
        string stamp = DateTime.Now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        string final = System.IO.Path.Combine(Folder, stamp + ".png");
        for (int n = 2; File.Exists(final); n++)
        {
            final = System.IO.Path.Combine(Folder, $"{stamp}-{n}.png");
        }
        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The photos folder {Folder} cannot be made: {e.Message}");
            return;
        }
        _pendingFinal = final;
        _pendingTemp = final + ".partial.png";
        if (inPhotoMode)
        {
            // Only the hint shows in photo mode; it stays out of the picture too.
            if (ownCanvas is not null)
            {
                ownCanvas.Enabled = false;
            }
        }
        else
        {
            HideCanvases();
        }
        _restoreCanvases = true;
        ScreenCapture.Request(_pendingTemp);
    }

    // The capture is taken when this frame is drawn; the next frame shows the canvases again.
    private void HideCanvases()
    {
        foreach (var c in EngineState.Components)
        {
            if (c is Canvas { Enabled: true } canvas)
            {
                canvas.Enabled = false;
                _hidden.Add(canvas);
            }
        }
    }

    private void ShowCanvasesAgain()
    {
        if (!_restoreCanvases)
        {
            return;
        }
        _restoreCanvases = false;
        if (!inPhotoMode)
        {
            RestoreCanvases();
        }
        else if (ownCanvas is not null)
        {
            ownCanvas.Enabled = true;
        }
    }

    private void RestoreCanvases()
    {
        foreach (var c in _hidden)
        {
            if (Alive(c))
            {
                c.Enabled = true;
            }
        }
        _hidden.Clear();
    }

    /// <summary>The host saved a picture: a photo's is moved into place atomically and confirmed.</summary>
    private void OnSaved(string path)
    {
        if (path != _pendingTemp || _pendingFinal is null)
        {
            return;
        }
        string final = _pendingFinal;
        _pendingTemp = null;
        _pendingFinal = null;
        try
        {
            AtomicFile.WriteAllBytes(final, File.ReadAllBytes(path));
            File.Delete(path);
            lastPhoto = final;
            Log.Info($"Photo saved to {final}.");
            Confirm("Photo saved: " + System.IO.Path.GetFileName(final));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The photo could not be saved to {final}: {e.Message}");
        }
    }

    private void Confirm(string message)
    {
        if (toast is null)
        {
            return;
        }
        toast.Value = message;
        toast.SceneObject.SetActive(true);
        _toastUntil = (float)Time.RealTimeSinceStart + toastSeconds;
    }

    /// <summary>Opens photo mode: the hunt stops, the controls rest, the HUD hides and the camera is free.</summary>
    public void Enter()
    {
        if (inPhotoMode || view is null || player is null)
        {
            return;
        }
        inPhotoMode = true;
        _timeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        _pointerLocked = Input.PointerLocked;
        Input.PointerLocked = false;
        _zooming = GameMaster.isZooming;
        var t = view.SceneObject.Transform;
        _camLocal = t.LocalPosition;
        _camLocalRotation = t.LocalRotation;
        _fov = view.FieldOfView;
        var forward = t.Forward;
        _yaw = MathF.Atan2(forward.X, forward.Z) * MathX.Rad2Deg;
        _pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * MathX.Rad2Deg;
        _sunIntensity = sun?.Intensity ?? 1f;
        _ambient = RenderSettings.Ambient;
        exposure = 1f;
        StopControls();
        HideCanvases();
        if (ownCanvas is not null)
        {
            ownCanvas.Enabled = true;
            _hidden.Remove(ownCanvas);
        }
        photoModeHint?.SetActive(true);
    }

    /// <summary>Leaves photo mode: everything is put back as it was when it opened.</summary>
    public void Leave()
    {
        if (!inPhotoMode)
        {
            return;
        }
        inPhotoMode = false;
        if (view is not null && Alive(view))
        {
            var t = view.SceneObject.Transform;
            t.LocalPosition = _camLocal;
            t.LocalRotation = _camLocalRotation;
            view.FieldOfView = _fov;
        }
        if (sun is not null)
        {
            sun.Intensity = _sunIntensity;
        }
        RenderSettings.Ambient = _ambient;
        GameMaster.isZooming = _zooming;
        photoModeHint?.SetActive(false);
        RestoreCanvases();
        foreach (var b in _stopped)
        {
            if (Alive(b))
            {
                b.Enabled = true;
            }
        }
        _stopped.Clear();
        Input.PointerLocked = _pointerLocked;
        Time.TimeScale = _timeScale;
    }

    // Whatever reads the hunt's keys and pointer rests while the free camera has them.
    private void StopControls()
    {
        Stop<HudInputRelay>();
        Stop<PanelKeyRelay>();
        Stop<PointerForPanels>();
        Stop<camerarotate>();
        Stop<playerrotate>();
        Stop<HunterBot>();
        Stop<weaponselector>();
        GameMaster.isFiring = false;
    }

    private void Stop<T>() where T : Behaviour
    {
        _scratch.Clear();
        foreach (var c in EngineState.Components)
        {
            if (c is T b && b.Enabled && b.SceneObject.ActiveInHierarchy)
            {
                _scratch.Add(b);
            }
        }
        foreach (var b in _scratch)
        {
            b.Enabled = false;
            _stopped.Add(b);
        }
    }

    /// <summary>The free camera's frame: look, move within reach, field of view and exposure.</summary>
    private void Steer()
    {
        if (view is null || player is null)
        {
            return;
        }
        float dt = Time.UnscaledDeltaTime;
        if (Input.GetPointer(PointerButton.Left))
        {
            _yaw += Input.PointerDelta.X * lookPerPixel;
            _pitch = Math.Clamp(_pitch - Input.PointerDelta.Y * lookPerPixel, -85f, 85f);
        }
        var rotation = MathX.Euler(-_pitch, _yaw, 0f);
        var t = view.SceneObject.Transform;
        t.Rotation = rotation;
        var move = Vector3.Transform(new Vector3(Input.GetAxis("Horizontal"), 0f, Input.GetAxis("Vertical")), rotation);
        float rise = (Input.GetButton("Jump") ? 1f : 0f) - (Input.GetButton("Crouch") ? 1f : 0f);
        var next = t.Position + (move + new Vector3(0f, rise, 0f)) * moveSpeed * dt;
        var centre = player.Transform.Position;
        var offset = next - centre;
        if (offset.Length() > Reach)
        {
            next = centre + Vector3.Normalize(offset) * Reach;
        }
        t.Position = next;
        view.FieldOfView = Math.Clamp(view.FieldOfView - Input.GetAxis("Mouse ScrollWheel") * 40f, 15f, 90f);
        float change = (Input.GetKey(Key.X) ? 1f : 0f) - (Input.GetKey(Key.Z) ? 1f : 0f);
        exposure = Math.Clamp(exposure + change * dt, 0.4f, 2f);
        if (sun is not null)
        {
            sun.Intensity = _sunIntensity * exposure;
        }
        RenderSettings.Ambient = _ambient * exposure;
    }
}
