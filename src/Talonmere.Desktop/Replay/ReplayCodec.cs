/*
 * Turns input frames into a compact binary stream and back. WriteFrame compares two RawFrame
 * readings and stores only the differences, plus the presses, wheel and motion of that poll;
 * ReadFrame applies them to a state carried from frame to frame. Frames must therefore be read
 * from the first one on, in order, into the same state and screen variables. Both sides have to
 * agree on the event kinds, the width of codes and the order of values, as nothing in the stream
 * describes its layout.
 */
using System.Numerics;

namespace Talonmere.Desktop.Replay;

/// <summary>
/// The frames of a replay file: per frame its length in real seconds, the screen size when it
/// changed, and the raw input as events: what went down or up, the presses, axes that moved, the
/// wheel, the pointer. An idle frame takes a few bytes.
/// </summary>
public static class ReplayCodec
{
    /// <summary>
    /// The numeric values are the bytes in the stream, so reordering or inserting members would
    /// change the meaning of existing recordings.
    /// </summary>
    private enum Kind : byte
    {
        KeyDown, KeyUp, KeyPressed, MouseDown, MouseUp, MousePressed, PadDown, PadUp, PadPressed,
        Axis, Wheel, Position, Delta, Focus, PadAvailable, ScreenSize,
    }

    /// <summary>
    /// Writes one frame: the events that turn <paramref name="before"/> into <paramref name="now"/>,
    /// (through <paramref name="e"/>, a writer over a scratch memory stream) with the frame's length and (when it differs from <paramref name="screenBefore"/>) the screen size.
    /// </summary>
    public static void WriteFrame(BinaryWriter w, BinaryWriter e, float seconds, RawFrame before, RawFrame now, (int W, int H) screenBefore, (int W, int H) screen)
    {
        // The events go to a scratch stream first: their count leads the frame.
        var scratch = (MemoryStream)e.BaseStream;
        // Drops the previous frame's events and moves the position back to 0, while the buffer is
        // kept for reuse.
        scratch.SetLength(0);
        int count = 0;
        // Key codes go up to 511 and need two bytes; mouse and gamepad codes fit in one.
        count += Flags(e, before.KeyDown, now.KeyDown, Kind.KeyDown, Kind.KeyUp, wide: true);
        // Presses are written as they are, not compared with the frame before, because ReadFrame
        // clears them at each frame. A key going down usually gives two events, KeyDown and
        // KeyPressed, of three bytes each.
        count += Presses(e, now.KeyPressed, Kind.KeyPressed, wide: true);
        count += Flags(e, before.MouseDown, now.MouseDown, Kind.MouseDown, Kind.MouseUp, wide: false);
        count += Presses(e, now.MousePressed, Kind.MousePressed, wide: false);
        count += Flags(e, before.PadDown, now.PadDown, Kind.PadDown, Kind.PadUp, wide: false);
        count += Presses(e, now.PadPressed, Kind.PadPressed, wide: false);
        for (int a = 0; a < RawFrame.PadAxes; a++)
        {
            // Compared exactly, so even the smallest movement is recorded and the replayed axis
            // does not drift from the real one.
            if (before.Axes[a] != now.Axes[a])
            {
                e.Write((byte)Kind.Axis);
                e.Write((byte)a);
                e.Write(now.Axes[a]);
                count++;
            }
        }
        if (now.Wheel != 0f)
        {
            e.Write((byte)Kind.Wheel);
            e.Write(now.Wheel);
            count++;
        }
        count += Pair(e, Kind.Position, before.Position != now.Position, now.Position);
        count += Pair(e, Kind.Delta, now.Delta != Vector2.Zero, now.Delta);
        count += Flag(e, Kind.Focus, before.Focused != now.Focused, now.Focused);
        count += Flag(e, Kind.PadAvailable, before.PadAvailable != now.PadAvailable, now.PadAvailable);
        if (screen != screenBefore)
        {
            e.Write((byte)Kind.ScreenSize);
            e.Write(screen.W);
            e.Write(screen.H);
            count++;
        }
        // The writer must hand over everything before the stream's length is read below.
        e.Flush();
        w.Write(seconds);
        // The count takes one byte up to 127, so a frame without events is five bytes: four for
        // the length in seconds and one for the count.
        w.Write7BitEncodedInt(count);
        // GetBuffer avoids a copy but returns the whole buffer, whose end may hold old bytes; only
        // the first Length bytes belong to this frame. It needs a stream that exposes its buffer,
        // as one from the parameterless constructor does.
        w.Write(scratch.GetBuffer(), 0, (int)scratch.Length);
    }

    /// <summary>
    /// Reads one frame into <paramref name="state"/> (held states carry on, presses and motion are
    /// the frame's own) and <paramref name="screen"/>; returns the frame's length in real seconds.
    /// </summary>
    public static float ReadFrame(BinaryReader r, RawFrame state, ref (int W, int H) screen)
    {
        // Presses, wheel and motion have no event for returning to zero, so they must be cleared
        // before this frame's events are applied.
        state.ClearTransients();
        // At the end of the stream this throws EndOfStreamException; no other end marker is read
        // here.
        float seconds = r.ReadSingle();
        int count = r.Read7BitEncodedInt();
        for (int i = 0; i < count; i++)
        {
            var kind = (Kind)r.ReadByte();
            switch (kind)
            {
                case Kind.KeyDown or Kind.KeyUp:
                    state.KeyDown[Code(r.ReadUInt16(), RawFrame.KeyCodes)] = kind == Kind.KeyDown;
                    break;
                case Kind.KeyPressed:
                    state.KeyPressed[Code(r.ReadUInt16(), RawFrame.KeyCodes)] = true;
                    break;
                case Kind.MouseDown or Kind.MouseUp:
                    state.MouseDown[Code(r.ReadByte(), RawFrame.MouseButtons)] = kind == Kind.MouseDown;
                    break;
                case Kind.MousePressed:
                    state.MousePressed[Code(r.ReadByte(), RawFrame.MouseButtons)] = true;
                    break;
                case Kind.PadDown or Kind.PadUp:
                    state.PadDown[Code(r.ReadByte(), RawFrame.PadButtons)] = kind == Kind.PadDown;
                    break;
                case Kind.PadPressed:
                    state.PadPressed[Code(r.ReadByte(), RawFrame.PadButtons)] = true;
                    break;
                case Kind.Axis:
                    // C# evaluates the index before the right-hand side, so the axis number is
                    // read before its value, as WriteFrame wrote them.
                    state.Axes[Code(r.ReadByte(), RawFrame.PadAxes)] = r.ReadSingle();
                    break;
                case Kind.Wheel:
                    state.Wheel = r.ReadSingle();
                    break;
                case Kind.Position:
                    // Arguments are evaluated from left to right, so X is read before Y, matching
                    // Pair.
                    state.Position = new Vector2(r.ReadSingle(), r.ReadSingle());
                    break;
                case Kind.Delta:
                    state.Delta = new Vector2(r.ReadSingle(), r.ReadSingle());
                    break;
                case Kind.Focus:
                    state.Focused = r.ReadBoolean();
                    break;
                case Kind.PadAvailable:
                    state.PadAvailable = r.ReadBoolean();
                    break;
                case Kind.ScreenSize:
                    screen = (r.ReadInt32(), r.ReadInt32());
                    break;
                default:
                    // Events carry no length, so an unknown one cannot be skipped: the position of
                    // the next would be unknown.
                    throw new InvalidDataException($"unknown input event {(byte)kind}");
            }
        }
        return seconds;
    }

    /// <summary>
    /// Checks a code from the stream before it is used as an index: with a bound of 512, 511 passes
    /// and 512 throws. Callers read unsigned values, so a negative code cannot occur.
    /// </summary>
    private static int Code(int code, int bound) =>
        code < bound ? code : throw new InvalidDataException($"input code {code} out of range");

    /// <summary>
    /// Writes one event per entry that changed and returns how many, for the frame's count. Both
    /// arrays must have the same length.
    /// </summary>
    private static int Flags(BinaryWriter e, bool[] before, bool[] now, Kind down, Kind up, bool wide)
    {
        int count = 0;
        for (int i = 0; i < now.Length; i++)
        {
            if (before[i] != now[i])
            {
                Event(e, now[i] ? down : up, i, wide);
                count++;
            }
        }
        return count;
    }

    /// <summary>
    /// Writes an event for each entry that is set, with no look at the previous frame, and returns
    /// their number.
    /// </summary>
    private static int Presses(BinaryWriter e, bool[] pressed, Kind kind, bool wide)
    {
        int count = 0;
        for (int i = 0; i < pressed.Length; i++)
        {
            if (pressed[i])
            {
                Event(e, kind, i, wide);
                count++;
            }
        }
        return count;
    }

    /// <summary>
    /// The width chosen here must match the read in ReadFrame for that kind, ReadUInt16 for keys
    /// and ReadByte for buttons; a mismatch would shift everything after it.
    /// </summary>
    private static void Event(BinaryWriter e, Kind kind, int code, bool wide)
    {
        e.Write((byte)kind);
        if (wide)
        {
            e.Write((ushort)code);
        }
        else
        {
            e.Write((byte)code);
        }
    }

    /// <summary>
    /// Returns 1 or 0 so that the caller can add it straight to the count, which must equal the
    /// events written or ReadFrame would stop early or run into the next frame.
    /// </summary>
    private static int Pair(BinaryWriter e, Kind kind, bool write, Vector2 v)
    {
        if (!write)
        {
            return 0;
        }
        e.Write((byte)kind);
        e.Write(v.X);
        e.Write(v.Y);
        return 1;
    }

    /// <summary>
    /// Like Pair, but the value is a single byte; it carries the new state itself, so one kind
    /// serves both directions.
    /// </summary>
    private static int Flag(BinaryWriter e, Kind kind, bool write, bool v)
    {
        if (!write)
        {
            return 0;
        }
        e.Write((byte)kind);
        e.Write(v);
        return 1;
    }
}
