/*
 * Follows a finger that a Reporting handler adds through three frames: it lands, moves and lifts.
 * The handler reads a captured variable, so changing that between frames steers what is reported.
 */
using System.Numerics;
using DinoCare.Engine.Input;

namespace DinoCare.Engine.Tests.Input;

/// <summary>Touches reported by another source at the end of the frame's polling count as the backend's own.</summary>
public sealed class TouchReportingTests
{
    [Fact]
    public void A_finger_reported_while_the_frame_ends_goes_down_stays_down_while_reported_and_goes_up_after()
    {
        var touches = new TouchInput();
        // Null means the handler reports nothing, which is how the finger is lifted later.
        Vector2? at = new Vector2(10f, 20f);
        touches.Reporting += t =>
        {
            if (at is { } p)
            {
                t.Report(7, p);
            }
        };

        touches.BeginFrame(0.0);
        touches.Report(0, new Vector2(1f, 1f));
        touches.EndFrame();
        // Finger 0 is reported directly, finger 7 by the handler; both must count.
        Assert.Equal([0, 7], touches.ActiveFingers.Select(f => f.Id));
        Assert.True(touches.Get(7)!.WentDown);

        at = new Vector2(30f, 20f);
        touches.BeginFrame(0.1);
        touches.EndFrame();
        var finger = touches.Get(7)!;
        Assert.Equal((true, false, new Vector2(30f, 20f)), (finger.IsDown, finger.WentDown, finger.Position));
        // Finger 0 was not reported in this frame, so it must have left the active fingers.
        Assert.Null(touches.ActiveFingers.FirstOrDefault(f => f.Id == 0));

        at = null;
        touches.BeginFrame(0.2);
        touches.EndFrame();
        Assert.True(touches.Get(7)!.WentUp);
    }
}
