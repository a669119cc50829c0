using Talonmere.Tests;
using Talonmere.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Talonmere.Game.Tests.Hunt;

public class FrameAllocationTests
{
    private readonly ITestOutputHelper _out;

    public FrameAllocationTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// The bot plays the busiest level (environment 3, level index 9: ten huntable and ten protected
    /// animals). A steady frame (nothing created or destroyed in it or the frame before: no kill, no
    /// carcass) must not allocate; the frames of a kill may, as a carcass is a new object.
    /// </summary>
    [Fact]
    public void The_steady_frame_loop_of_a_busy_level_allocates_nothing()
    {
        using var s = new HuntSession(env: 3, level: 9, bot: true);
        s.Host.FrameSeconds = 1f / 60f;
        s.Host.Step(300);
        Assert.Equal(10, s.Level.totalAnimals);

        const int frames = 600;
        long steadyBytes = 0;
        int steadyFrames = 0;
        long eventBytes = 0;
        int previousObjects = EngineState.ObjectCount;
        bool lastWasEvent = false;
        int killsBefore = DataCentre.BirdHunted;
        for (int i = 0; i < frames; i++)
        {
            int kills = DataCentre.BirdHunted;
            long bytes = Allocations.During(s.Host.Step);
            int objects = EngineState.ObjectCount;
            bool isEvent = objects != previousObjects || DataCentre.BirdHunted != kills;
            if (isEvent || lastWasEvent)
            {
                eventBytes += bytes;
            }
            else
            {
                steadyBytes += bytes;
                steadyFrames++;
                if (bytes > 0)
                {
                    _out.WriteLine($"steady frame {i} allocated {bytes} B");
                }
            }
            lastWasEvent = isEvent;
            previousObjects = objects;
        }
        _out.WriteLine($"{DataCentre.BirdHunted - killsBefore} kills; {steadyFrames} steady frames, {steadyBytes} B; kill frames {eventBytes} B");
        Assert.True(steadyFrames > frames / 2, "too few steady frames to judge");
        Assert.Equal(0, steadyBytes);
    }
}
