using Talonmere.Engine;

namespace Talonmere.Content.Kit;

/// <summary>A table of synthesised sounds built on first use: each name is made once and kept.</summary>
internal sealed class ClipCache
{
    private readonly Dictionary<string, AudioClip> _made = new();
    private readonly string[] _names;
    private readonly Func<string, AudioClip> _build;

    /// <summary>A cache of the sounds in <paramref name="names"/>, made by <paramref name="build"/>.</summary>
    public ClipCache(string[] names, Func<string, AudioClip> build)
    {
        _names = names;
        _build = build;
    }

    /// <summary>The named sound, built once; null (and one log line) for an unknown name.</summary>
    public AudioClip? Get(string name)
    {
        lock (_made)
        {
            if (_made.TryGetValue(name, out var clip))
            {
                return clip;
            }
            if (Array.IndexOf(_names, name) < 0)
            {
                Log.Error($"No sound named {name}.");
                return null;
            }
            clip = _build(name);
            _made[name] = clip;
            return clip;
        }
    }
}
