using System.Numerics;

namespace Talonmere.Engine;

/// <summary>
/// Plays named <see cref="AnimationClip"/>s on the bones below its object, with linear cross-fades
/// (rotations slerped) between the outgoing and the incoming clip. Bones are found by path once per
/// clip and cached. Sampled once per frame by the animation system after the frame's behaviours ran,
/// in scaled time. A non-looping clip ends after its length divided by its speed (its last pose is
/// kept); clip events fire once each time playback passes them.
/// </summary>
public sealed class ClipPlayer : Behaviour
{
    /// <summary>The clips it can play.</summary>
    public List<AnimationClip> Clips = new();

    /// <summary>The clip played on start.</summary>
    public string? DefaultClip;

    /// <summary>Whether the default clip starts before the first frame.</summary>
    public bool PlayOnStart = true;

    /// <summary>Playback speed of every clip (multiplies each clip's own speed).</summary>
    public float Speed = 1f;

    private Layer _main = new();
    private Layer _out = new();
    private float _fadeLength;
    private float _fadeElapsed;
    private int _version;
    private int _stamp;
    private List<Bone> _bones = new();
    private List<Bone> _touched = new();
    private Dictionary<AnimationClip, int[]> _boneMaps = new();
    private Dictionary<string, float> _speeds = new();
    private HashSet<string> _reported = new();

    /// <summary>Plays a clip at once, without a fade. A clip already playing keeps its time; others stop.</summary>
    public void Play(string name)
    {
        var clip = Resolve(name);
        if (clip is null)
        {
            return;
        }
        _version++;
        _out.Clear();
        if (_main.Clip == clip && _main.Active)
        {
            _fadeLength = 0f;
            return;
        }
        Start(_main, clip);
        _fadeLength = 0f;
    }

    /// <summary>
    /// Fades from what plays now to the clip over <paramref name="fadeLength"/> seconds. Asking for the
    /// clip that is already playing or fading in changes nothing; a clip that ended starts again.
    /// </summary>
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        var clip = Resolve(name);
        if (clip is null)
        {
            return;
        }
        if (_main.Clip == clip && _main.Active)
        {
            return;
        }
        _version++;
        if (fadeLength <= 0f || !_main.Active)
        {
            _out.Clear();
            Start(_main, clip);
            _fadeLength = 0f;
            if (fadeLength > 0f)
            {
                // Nothing plays: fade in from the pose the bones hold now.
                _fadeLength = fadeLength;
                _fadeElapsed = 0f;
                Snapshot(_main);
            }
            return;
        }
        if (_out.Active && _out.Clip == clip && _fadeLength > 0f)
        {
            // Fading back to the clip on its way out: it keeps its time and its current weight.
            float w = Weight();
            (_main, _out) = (_out, _main);
            _fadeLength = fadeLength;
            _fadeElapsed = (1f - w) * fadeLength;
            return;
        }
        (_main, _out) = (_out, _main);
        Start(_main, clip);
        _fadeLength = fadeLength;
        _fadeElapsed = 0f;
        Snapshot(_main);
    }

    /// <summary>Whether the clip is playing or fading in (a clip fading out is not).</summary>
    public bool IsPlaying(string name) => _main.Active && _main.Clip!.Name == name;

    /// <summary>Whether any clip is playing.</summary>
    public bool IsPlaying() => _main.Active;

    /// <summary>Length of the clip in seconds at speed 1, or 0 when absent.</summary>
    public float GetLength(string name) => Find(name)?.Length ?? 0f;

    /// <summary>Sets one clip's own speed (kept for later plays).</summary>
    public void SetSpeed(string name, float speed)
    {
        if (Find(name) is null)
        {
            Report(name);
            return;
        }
        _speeds[name] = speed;
    }

    /// <summary>One clip's own speed (1 unless set).</summary>
    public float GetSpeed(string name) => _speeds.TryGetValue(name, out float s) ? s : 1f;

    /// <summary>
    /// How much the clip shows in the current pose: the incoming clip's fade fraction, the outgoing
    /// clip's remainder, 1 for a clip playing alone, 0 otherwise.
    /// </summary>
    public float GetWeight(string name)
    {
        if (_main.Active && _main.Clip!.Name == name)
        {
            return Weight();
        }
        if (_out.Active && _out.Clip!.Name == name)
        {
            return 1f - Weight();
        }
        return 0f;
    }

    /// <summary>Seconds into the clip playing or fading in (wrapped for a loop), or 0.</summary>
    public float GetTime(string name) => _main.Active && _main.Clip!.Name == name ? (float)_main.SampleTime() : 0f;

    /// <summary>Stops every clip; bones keep their pose.</summary>
    public void Stop()
    {
        _version++;
        _main.Clear();
        _out.Clear();
        _fadeLength = 0f;
    }

    /// <summary>Whether the player has a clip of that name.</summary>
    public bool HasClip(string name) => Find(name) is not null;

    /// <summary>The playing or fading-in clip, or null.</summary>
    public AnimationClip? CurrentClip => _main.Active ? _main.Clip : null;

    internal float MainNormalizedTime => _main.Active ? (float)(_main.Time / _main.Clip!.Length) : 1f;

    /// <summary>Starts the clip from its beginning with a fade, even when it is the one playing.</summary>
    internal void Restart(AnimationClip clip, float fadeLength)
    {
        _version++;
        if (_main.Active && fadeLength > 0f)
        {
            (_main, _out) = (_out, _main);
            Start(_main, clip);
            _fadeLength = fadeLength;
            Snapshot(_main);
        }
        else
        {
            _out.Clear();
            Start(_main, clip);
            _fadeLength = 0f;
        }
        _fadeElapsed = 0f;
    }

    /// <inheritdoc />
    protected internal override void OnStart()
    {
        if (PlayOnStart && !string.IsNullOrEmpty(DefaultClip) && !_main.Active)
        {
            Play(DefaultClip);
        }
    }

    /// <inheritdoc />
    protected internal override void OnRegistered() => AnimationSystem.Add(this);

    /// <inheritdoc />
    protected internal override void OnUnregistered() => AnimationSystem.Remove(this);

    /// <inheritdoc />
    protected internal override void OnCopied()
    {
        _main = new Layer();
        _out = new Layer();
        _fadeLength = 0f;
        _bones = new List<Bone>();
        _touched = new List<Bone>();
        _boneMaps = new Dictionary<AnimationClip, int[]>();
        _speeds = new Dictionary<string, float>(_speeds);
        _reported = new HashSet<string>();
    }

    internal AnimationClip? Resolve(string name)
    {
        var clip = Find(name);
        if (clip is null)
        {
            Report(name);
        }
        return clip;
    }

    internal void Advance(float dt)
    {
        if (!_main.Active && !_out.Active)
        {
            return;
        }
        double mainPrev = _main.Time;
        bool mainEnded = _main.Active && _main.Advance(dt * Speed * GetSpeed(_main.Clip!.Name));
        if (_out.Active)
        {
            _out.Advance(dt * Speed * GetSpeed(_out.Clip!.Name));
        }
        if (_fadeLength > 0f)
        {
            _fadeElapsed += dt;
        }
        float w = Weight();
        Pose(w);
        if (w >= 1f)
        {
            _out.Clear();
            _fadeLength = 0f;
        }
        var clip = _main.Clip;
        if (_main.Active)
        {
            if (mainEnded)
            {
                _main.Clear();
                _out.Clear();
                _fadeLength = 0f;
            }
            FireEvents(clip!, mainPrev, _main.Active ? _main.Time : clip!.Length, mainEnded);
        }
    }

    private float Weight() => _fadeLength > 0f ? Math.Clamp(_fadeElapsed / _fadeLength, 0f, 1f) : 1f;

    private AnimationClip? Find(string name)
    {
        for (int i = 0; i < Clips.Count; i++)
        {
            var c = Clips[i];
            if (c is not null && c.Name == name)
            {
                return c;
            }
        }
        return null;
    }

    private void Report(string name)
    {
        if (_reported.Add(name))
        {
            Log.Error($"Clip {name} not found on {(IsAlive ? SceneObject.Name : "a clip player")}.");
        }
    }

    private void Start(Layer layer, AnimationClip clip)
    {
        layer.Clip = clip;
        layer.Time = 0;
        layer.Active = true;
        layer.Bones = BonesOf(clip);
    }

    // Bones the incoming clip drives but the outgoing one does not fade from where they are now.
    private void Snapshot(Layer layer)
    {
        var map = layer.Bones;
        for (int i = 0; i < map.Length; i++)
        {
            if (map[i] >= 0)
            {
                var b = _bones[map[i]];
                b.FromRotation = b.Transform.LocalRotation;
                b.FromPosition = b.Transform.LocalPosition;
            }
        }
    }

    private int[] BonesOf(AnimationClip clip)
    {
        if (_boneMaps.TryGetValue(clip, out var map))
        {
            return map;
        }
        map = new int[clip.Tracks.Length];
        for (int i = 0; i < map.Length; i++)
        {
            var t = FindBone(clip.Tracks[i].Path);
            if (t is null)
            {
                map[i] = -1;
                Log.Warning($"Clip {clip.Name} on {SceneObject.Name}: no bone {clip.Tracks[i].Path}.");
                continue;
            }
            int index = -1;
            for (int b = 0; b < _bones.Count; b++)
            {
                if (_bones[b].Transform == t)
                {
                    index = b;
                    break;
                }
            }
            if (index < 0)
            {
                index = _bones.Count;
                _bones.Add(new Bone(t));
            }
            map[i] = index;
        }
        _boneMaps[clip] = map;
        return map;
    }

    private Transform? FindBone(string path)
    {
        var o = SceneObject;
        if (string.IsNullOrEmpty(path) || path == ".")
        {
            return o.Transform;
        }
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            o = o.FindChild(part);
            if (o is null)
            {
                return null;
            }
        }
        return o.Transform;
    }

    private void Pose(float w)
    {
        _stamp++;
        _touched.Clear();
        // The frame a fade completes still blends (at weight 1), so bones only the outgoing clip
        // drove settle back at rest.
        bool fading = _fadeLength > 0f;
        if (_out.Active && fading)
        {
            Collect(_out, into: false);
        }
        if (_main.Active)
        {
            Collect(_main, into: true);
        }
        for (int i = 0; i < _touched.Count; i++)
        {
            var b = _touched[i];
            var t = b.Transform;
            if (b.HasInRotation || b.HasOutRotation)
            {
                Quaternion r;
                if (!fading)
                {
                    r = b.HasInRotation ? b.InRotation : b.OutRotation;
                }
                else
                {
                    var from = b.HasOutRotation ? b.OutRotation : b.FromRotation;
                    var to = b.HasInRotation ? b.InRotation : b.RestRotation;
                    r = MathX.Slerp(from, to, w);
                }
                t.LocalRotation = r;
            }
            if (b.HasInPosition || b.HasOutPosition)
            {
                Vector3 p;
                if (!fading)
                {
                    p = b.HasInPosition ? b.InPosition : b.OutPosition;
                }
                else
                {
                    var from = b.HasOutPosition ? b.OutPosition : b.FromPosition;
                    var to = b.HasInPosition ? b.InPosition : b.RestPosition;
                    p = Vector3.Lerp(from, to, w);
                }
                t.LocalPosition = p;
            }
        }
    }

    private void Collect(Layer layer, bool into)
    {
        var clip = layer.Clip!;
        float time = (float)layer.SampleTime();
        var tracks = clip.Tracks;
        var map = layer.Bones;
        for (int k = 0; k < tracks.Length; k++)
        {
            int index = map[k];
            if (index < 0)
            {
                continue;
            }
            var b = _bones[index];
            if (!b.Transform.SceneObject.IsDestroyed)
            {
                if (b.Stamp != _stamp)
                {
                    b.Stamp = _stamp;
                    b.HasInRotation = b.HasOutRotation = b.HasInPosition = b.HasOutPosition = false;
                    _touched.Add(b);
                }
                var track = tracks[k];
                if (track.Rotation is { } rot)
                {
                    var q = MathX.SafeNormalize(rot(time));
                    if (into)
                    {
                        b.InRotation = q;
                        b.HasInRotation = true;
                    }
                    else
                    {
                        b.OutRotation = q;
                        b.HasOutRotation = true;
                    }
                }
                if (track.Position is { } pos)
                {
                    var p = pos(time);
                    if (into)
                    {
                        b.InPosition = p;
                        b.HasInPosition = true;
                    }
                    else
                    {
                        b.OutPosition = p;
                        b.HasOutPosition = true;
                    }
                }
            }
        }
    }

    // Sends each event whose time lies in [prev, cur) of clip time, pass by pass for a loop; the end
    // of a clip that ended this frame counts as passed.
    private void FireEvents(AnimationClip clip, double prev, double cur, bool ended)
    {
        var events = clip.Events;
        if (events.Count == 0 || cur <= prev && !ended)
        {
            return;
        }
        int version = _version;
        double length = clip.Length;
        if (!clip.Loop)
        {
            for (int i = 0; i < events.Count; i++)
            {
                double t = events[i].Time;
                if (t >= prev && (t < cur || (ended && t <= length)))
                {
                    Messages.Send(SceneObject, events[i].Message);
                    if (version != _version || !IsAlive)
                    {
                        return;
                    }
                }
            }
            return;
        }
        long first = (long)Math.Floor(prev / length);
        long last = (long)Math.Floor(cur / length);
        // A huge frame fires each event at most a few times.
        first = Math.Max(first, last - 3);
        for (long pass = first; pass <= last; pass++)
        {
            double lo = Math.Max(prev, pass * length) - pass * length;
            double hi = Math.Min(cur, (pass + 1) * length) - pass * length;
            for (int i = 0; i < events.Count; i++)
            {
                double t = events[i].Time;
                if (t >= lo && t < hi)
                {
                    Messages.Send(SceneObject, events[i].Message);
                    if (version != _version || !IsAlive)
                    {
                        return;
                    }
                }
            }
        }
    }

    private sealed class Layer
    {
        public AnimationClip? Clip;
        public double Time;
        public bool Active;
        public int[] Bones = Array.Empty<int>();

        public void Clear()
        {
            Clip = null;
            Active = false;
            Time = 0;
            Bones = Array.Empty<int>();
        }

        public double SampleTime()
        {
            double length = Clip!.Length;
            if (Clip.Loop)
            {
                double t = Time % length;
                return t < 0 ? t + length : t;
            }
            return Math.Clamp(Time, 0, length);
        }

        // Advances by dt clip seconds; true when a non-looping clip reached its end (it is then held there).
        public bool Advance(float dt)
        {
            Time += dt;
            if (Clip!.Loop || Clip.ClampForever)
            {
                if (!Clip.Loop && Time > Clip.Length)
                {
                    Time = Clip.Length;
                }
                return false;
            }
            if (Time >= Clip.Length - 1e-6)
            {
                Time = Clip.Length;
                return true;
            }
            return false;
        }
    }

    private sealed class Bone
    {
        public readonly Transform Transform;
        public readonly Quaternion RestRotation;
        public readonly Vector3 RestPosition;
        public int Stamp;
        public Quaternion FromRotation;
        public Vector3 FromPosition;
        public Quaternion InRotation;
        public Quaternion OutRotation;
        public Vector3 InPosition;
        public Vector3 OutPosition;
        public bool HasInRotation;
        public bool HasOutRotation;
        public bool HasInPosition;
        public bool HasOutPosition;

        public Bone(Transform transform)
        {
            Transform = transform;
            RestRotation = transform.LocalRotation;
            RestPosition = transform.LocalPosition;
            FromRotation = RestRotation;
            FromPosition = RestPosition;
        }
    }
}
