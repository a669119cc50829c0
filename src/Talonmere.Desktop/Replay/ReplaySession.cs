using System.Globalization;
using System.Text;
using Talonmere.Desktop.Input;
using Talonmere.Engine;

namespace Talonmere.Desktop.Replay;

/// <summary>
/// A <c>--record FILE</c> or <c>--replay FILE</c> run. A recording keeps the hunt's seed, the launch
/// options, the data folder's files as they were at the start (save, preferences) and every
/// frame's raw input and length; it is written atomically when the run ends. A replay puts those
/// files into its own data folder, starts with the same options and plays the frames back with
/// the real input ignored, so the same hunt happens again and ends with the same save file.
/// </summary>
public sealed class ReplaySession
{
    private const string Magic = "talonmere-replay";
    private const int Version = 1;

    /// <summary>Files of the data folder a recording leaves out: the log and half-written files.</summary>
    private static readonly string[] Unkept = ["player.log", AtomicFile.TempSuffix];

    /// <summary>Largest data file a recording keeps.</summary>
    private const int MaxKeptFile = 4 << 20;

    private readonly string _path;
    private readonly MemoryStream? _recording;
    private readonly BinaryWriter? _writer;
    private readonly BinaryReader? _reader;
    private RecordingRawInput? _recorder;
    private ReplayRawInput? _player;
    private bool _finished;

    private ReplaySession(string path, MemoryStream? recording, BinaryReader? reader)
    {
        _path = path;
        _recording = recording;
        _writer = recording is null ? null : new BinaryWriter(recording, Encoding.UTF8, leaveOpen: true);
        _reader = reader;
    }

    /// <summary>The run's session, or null when neither option was given.</summary>
    public static ReplaySession? Current { get; private set; }

    /// <summary>True when this run plays a recording back.</summary>
    public bool Replaying => _reader is not null;

    /// <summary>True once a replay has played its last frame: the loop then ends.</summary>
    public bool Ended => _player is { HasFrame: false };

    /// <summary>
    /// The arguments this run goes by. A recording gets a seed when none was given. A replay takes
    /// the recorded options, keeping its own <c>--replay</c>, data folder and window options (and a
    /// fresh folder in the temporary directory when no data folder was given, so a replay never
    /// touches the player's own save). <paramref name="error"/> names a replay file that cannot be read.
    /// </summary>
    public static IReadOnlyList<string> Arguments(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var own = ParsedOptions.Parse(args, DataFolder.Options, Content.Hunt.LaunchOptions.Options, CommandLine.Options);
        if (own.Text("--replay") is { } replay)
        {
            try
            {
                using var r = new BinaryReader(File.OpenRead(replay), Encoding.UTF8);
                var recorded = ReadHeader(r).Args;
                var list = new List<string>(recorded);
                list.AddRange(RunOptions(args));
                if (!own.Has("--data-dir"))
                {
                    list.Add("--data-dir");
                    list.Add(Path.Combine(Path.GetTempPath(), "talonmere-replay-" + Guid.NewGuid().ToString("N")[..8]));
                }
                return list;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or EndOfStreamException)
            {
                error = $"Replay {replay} cannot be read: {e.Message}";
                return args;
            }
        }
        if (own.Has("--record") && !own.Has("--seed"))
        {
            return [.. args, "--seed", Environment.TickCount.ToString(CultureInfo.InvariantCulture)];
        }
        return args;
    }

    /// <summary>
    /// Opens the session of <paramref name="options"/>: a recording notes the start, a replay puts its
    /// recorded files into the data folder (which must hold no save yet). False after a one-line error.
    /// </summary>
    public static bool Open(CommandLine options)
    {
        Current = null;
        if (options.Parsed.Text("--replay") is { } replay)
        {
            return OpenReplay(Path.GetFullPath(replay));
        }
        if (options.Parsed.Text("--record") is { } record)
        {
            Current = StartRecording(Path.GetFullPath(record), options);
        }
        return true;
    }

    /// <summary>The raw input the desktop input reads: the real devices recorded, or the recording played back.</summary>
    public IRawInput Raw(IRawInput real, bool window)
    {
        if (_reader is not null)
        {
            return _player = new ReplayRawInput(_reader, window ? real : null);
        }
        return _recorder = new RecordingRawInput(real, _writer!);
    }

    /// <summary>The length of the coming frame: the measured one (recorded), or the recorded one when replaying.</summary>
    public float FrameSeconds(float measured)
    {
        if (_player is not null)
        {
            return _player.HasFrame ? _player.NextFrame() : measured;
        }
        _recorder?.BeginFrame(measured);
        return measured;
    }

    /// <summary>Ends the session: a recording is written out (atomically), a replay says how far it got.</summary>
    public void Finish()
    {
        if (_finished)
        {
            return;
        }
        _finished = true;
        if (_player is not null)
        {
            Log.Info($"Replay {_path} played {_player.Frames} frames{(_player.HasFrame ? " (stopped before its end)" : "")}.");
            return;
        }
        if (_writer is null || _recording is null)
        {
            return;
        }
        _writer.Flush();
        try
        {
            var dir = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            AtomicFile.WriteAllBytes(_path, _recording.GetBuffer().AsSpan(0, (int)_recording.Length));
            Log.Info($"Replay recorded to {_path} ({_recorder?.Frames ?? 0} frames).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Replay {_path} could not be written: {e.Message}");
        }
    }

    private static ReplaySession StartRecording(string path, CommandLine options)
    {
        var stream = new MemoryStream();
        var session = new ReplaySession(path, stream, null);
        var w = session._writer!;
        w.Write(Magic);
        w.Write(Version);
        var args = RecordedOptions(options.All);
        w.Write(args.Count);
        foreach (var a in args)
        {
            w.Write(a);
        }
        var files = KeptFiles();
        w.Write(files.Count);
        foreach (var (name, bytes) in files)
        {
            w.Write(name);
            w.Write(bytes.Length);
            w.Write(bytes);
        }
        Log.Info($"Recording the run to {path} (seed {options.Seed}).");
        return session;
    }

    private static bool OpenReplay(string path)
    {
        BinaryReader? r = null;
        try
        {
            r = new BinaryReader(new MemoryStream(File.ReadAllBytes(path)), Encoding.UTF8);
            var (_, files) = ReadHeader(r);
            string folder = DataFolder.Path;
            if (File.Exists(Path.Combine(folder, "a.bin")))
            {
                Log.Error($"--replay plays into a data folder of its own; {folder} already holds a save. Give an empty --data-dir.");
                return false;
            }
            foreach (var (name, bytes) in files)
            {
                AtomicFile.WriteAllBytes(Path.Combine(folder, name), bytes);
            }
            Current = new ReplaySession(path, null, r);
            Log.Info($"Replaying {path} in data folder {folder}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or EndOfStreamException)
        {
            r?.Dispose();
            Log.Error($"Replay {path} cannot be played: {e.Message}");
            return false;
        }
    }

    private static (List<string> Args, List<(string Name, byte[] Bytes)> Files) ReadHeader(BinaryReader r)
    {
        if (r.ReadString() != Magic || r.ReadInt32() != Version)
        {
            throw new InvalidDataException("not a replay of this game's version");
        }
        var args = new List<string>();
        for (int n = Count(r.ReadInt32()); n > 0; n--)
        {
            args.Add(r.ReadString());
        }
        var files = new List<(string, byte[])>();
        for (int n = Count(r.ReadInt32()); n > 0; n--)
        {
            string name = Path.GetFileName(r.ReadString());
            int length = r.ReadInt32();
            if (length < 0 || length > MaxKeptFile || name.Length == 0)
            {
                throw new InvalidDataException("a kept file is damaged");
            }
            files.Add((name, r.ReadBytes(length)));
        }
        return (args, files);
    }

    private static int Count(int n) => n is >= 0 and <= 10_000 ? n : throw new InvalidDataException("the header is damaged");

    /// <summary>Options that belong to the run, not the hunt: a replay gives its own and a recording leaves them out.</summary>
    private static readonly Dictionary<string, int> RunOnly = new(StringComparer.Ordinal)
    {
        ["--record"] = 1, ["--replay"] = 1, ["--data-dir"] = 1, ["--headless"] = 0, ["--fullscreen"] = 0,
        ["--screenshot"] = 1, ["--frames"] = 1, ["--shot-when"] = 2, ["--quit-after-shots"] = 0,
    };

    private static List<string> RecordedOptions(IReadOnlyList<string> args) => Split(args, keepRunOnly: false);

    private static List<string> RunOptions(IReadOnlyList<string> args) => Split(args, keepRunOnly: true);

    private static List<string> Split(IReadOnlyList<string> args, bool keepRunOnly)
    {
        var list = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            bool runOnly = RunOnly.TryGetValue(args[i], out int values);
            int end = Math.Min(args.Count - 1, i + (runOnly ? values : 0));
            for (int j = i; j <= end; j++)
            {
                if (runOnly == keepRunOnly)
                {
                    list.Add(args[j]);
                }
            }
            i = end;
        }
        return list;
    }

    private static List<(string Name, byte[] Bytes)> KeptFiles()
    {
        var files = new List<(string, byte[])>();
        try
        {
            foreach (var file in Directory.GetFiles(DataFolder.Path).Order(StringComparer.Ordinal))
            {
                string name = Path.GetFileName(file);
                if (Array.Exists(Unkept, u => name.EndsWith(u, StringComparison.Ordinal)) || new FileInfo(file).Length > MaxKeptFile)
                {
                    continue;
                }
                files.Add((name, File.ReadAllBytes(file)));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The data folder's files are not kept in the replay: {e.Message}");
        }
        return files;
    }
}
