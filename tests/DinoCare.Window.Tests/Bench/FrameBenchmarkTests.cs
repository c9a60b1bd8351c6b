/*
 * Checks the options that ask for a frame benchmark, the benchmark's run, the line it reports, and
 * the rules that pick antialiasing and a thread count for a software rasteriser. The runs use a
 * HeadlessHost, whose frames pass only when a test steps it. Each run follows one path: the
 * benchmark is added as an end-of-frame service, a state is reached on the StateTracker, the
 * settling frames pass, a picture is asked for, the measured frames pass and a close is asked for.
 * The nested Controls class records those two requests, so the tests can tell at which step each
 * one came.
 */
using DinoCare.App;
using DinoCare.Bench;
using DinoCare.CommandLine;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Raylib;
using DinoCare.Engine.Timing;

namespace DinoCare.Window.Tests.Bench;

/// <summary>The frame benchmark's options, its measuring and the line it prints.</summary>
public sealed class FrameBenchmarkTests
{
    /// <summary>
    /// In a row with an error the frames and antialiasing columns are not compared, because the
    /// options are looked at only after a successful parse.
    /// </summary>
    [Theory]
    [InlineData("--until park --bench-frames 600", 600, Antialiasing.Auto, null)]
    [InlineData("--until park --bench-frames=5 --antialias off", 5, Antialiasing.Off, null)]
    [InlineData("--antialias on", null, Antialiasing.Multisample, null)]
    [InlineData("--bench-frames 5", null, Antialiasing.Auto, "--bench-frames needs --until")]
    [InlineData("--until park --bench-frames 0", null, Antialiasing.Auto, "--bench-frames needs a positive whole number, not 0")]
    [InlineData("--antialias 4x", null, Antialiasing.Auto, "--antialias is auto, on or off, not 4x")]
    public void The_options_are_read(string line, int? frames, Antialiasing antialiasing, string? error)
    {
        // The line is cut at each single space, so an option value in these rows cannot contain
        // one.
        bool ok = LaunchOptionsParser.TryParse(line.Split(' '), out var o, out var message);
        Assert.Equal(error, message);
        Assert.Equal(error == null, ok);
        if (ok)
        {
            Assert.Equal((frames, antialiasing), (o.BenchFrames, o.Antialiasing));
        }
    }

    /// <summary>
    /// The herd option is taken only with both companions: the park as the awaited state, and a
    /// frame count. Waiting for the gate, or leaving out --bench-frames, gives the same refusal.
    /// </summary>
    [Theory]
    [InlineData("--until park --bench-frames 5 --bench-herd front", BenchHerdPlacement.Front, null)]
    [InlineData("--until park --bench-frames 5 --bench-herd=park", BenchHerdPlacement.Park, null)]
    [InlineData("--until gate --bench-frames 5 --bench-herd park", null, "--bench-herd needs --until park and --bench-frames")]
    [InlineData("--until park --bench-herd park", null, "--bench-herd needs --until park and --bench-frames")]
    [InlineData("--until park --bench-frames 5 --bench-herd all", null, "--bench-herd is front or park, not all")]
    public void The_herd_option_is_read(string line, BenchHerdPlacement? placement, string? error)
    {
        bool ok = LaunchOptionsParser.TryParse(line.Split(' '), out var o, out var message);
        Assert.Equal((error, error == null), (message, ok));
        Assert.Equal(placement, ok ? o.BenchHerd : null);
    }

    [Theory]
    [InlineData(BenchHerdPlacement.Front, 0, 101.6f, -40.5f)]
    [InlineData(BenchHerdPlacement.Front, 11, 108.2f, -46.9f)]
    [InlineData(BenchHerdPlacement.Park, 0, 157.47f, -48.19f)]
    [InlineData(BenchHerdPlacement.Park, 7, 73.62f, -50.8f)]
    [InlineData(BenchHerdPlacement.Park, 11, 41.7f, -46.2f)]
    public void The_herd_stands_before_the_camera_or_on_one_point_of_each_group(BenchHerdPlacement placement, int index, float x, float z)
    {
        var spot = BenchHerd.Spot(placement, index);
        // The height is compared exactly with 0, while x and z are first rounded to two decimals
        // to match the figures in the rows.
        Assert.Equal((x, 0f, z), (MathF.Round(spot.X, 2), spot.Y, MathF.Round(spot.Z, 2)));
    }

    [Fact]
    public void Settling_waits_until_the_scene_is_ready()
    {
        using var host = new HeadlessHost();
        var states = new StateTracker();
        var controls = new Controls();
        bool ready = false;
        // The benchmark gets a delegate over the local variable, so it sees the change to true
        // made further down. A benchmark that asked only once, when constructed, would never start
        // here.
        var bench = new FrameBenchmark("park", 10, states, controls, TextWriter.Null, "shots", () => ready);
        host.Runtime.AddFrameService(bench, FramePhase.EndOfFrame);

        states.Reach("park");
        // This is 20 frames more than settling takes. If reaching the state were enough to start
        // the count, a picture would have been asked for by now.
        host.Step(FrameBenchmark.SettleFrames + 20);
        Assert.Empty(controls.Shots);

        ready = true;
        host.Step(FrameBenchmark.SettleFrames);
        Assert.Single(controls.Shots);
        // Ten measured frames and one more step, after which the benchmark has asked to close.
        host.Step(11);
        Assert.Equal(ExitCodes.Success, controls.ExitCode);
    }

    [Fact]
    public void It_measures_the_frames_after_the_state_has_settled_pictures_the_settled_frame_and_quits()
    {
        using var host = new HeadlessHost();
        var states = new StateTracker();
        var controls = new Controls();
        using var output = new StringWriter();
        var bench = new FrameBenchmark("park", 30, states, controls, output, "shots");
        host.Runtime.AddFrameService(bench, FramePhase.EndOfFrame);

        // Frames before any state, and then frames in a state other than the awaited one, must not
        // count towards settling.
        host.Step(50);
        states.Reach("gate");
        host.Step(50);
        Assert.Empty(controls.Shots);
        states.Reach("park");
        host.Step(FrameBenchmark.SettleFrames);
        // The picture's path is built from the folder and the state's name, and comparing the
        // whole list also proves that it was asked for just once.
        Assert.Equal([Path.Combine("shots", "bench-park.png")], controls.Shots);
        Assert.Null(controls.ExitCode);
        // The close comes one step after the measured count: 30 steps leave the exit code null,
        // and the 31st sets it.
        host.Step(30);
        Assert.Null(controls.ExitCode);
        host.Step(1);

        Assert.Equal(ExitCodes.Success, controls.ExitCode);
        var result = bench.Result!;
        Assert.Equal(("park", 30), (result.State, result.Frames));
        // Nothing may be allocated on the main thread in the measured frames. An allocation added
        // to the benchmark's own work in each frame would show up in its figures and fail here.
        Assert.Equal(0.0, result.MainThreadBytesPerFrame);
        // Only the start of the line is fixed, since the times after it differ from run to run.
        Assert.StartsWith("bench park: 30 frames in ", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_line_gives_every_figure()
    {
        // The frame rate is derived: 600 frames in 10 s give 60.0 fps. The slowest frame of 21.125
        // ms prints as 21.13, and the three spans in the middle are, in order, main thread CPU,
        // process CPU and slowest frame, so swapping two of them would change the line.
        var result = new FrameBenchmarkResult("park", 600, TimeSpan.FromSeconds(10), TimeSpan.FromMilliseconds(3.25), TimeSpan.FromMilliseconds(28.5), TimeSpan.FromMilliseconds(21.125), 0, 27.3);
        Assert.Equal(
            "bench park: 600 frames in 10.00 s, 60.0 fps, slowest frame 21.13 ms; CPU a frame: main thread 3.25 ms, process 28.50 ms; allocated a frame: main thread 0 B, process 27.3 B",
            result.Describe());
    }

    /// <summary>
    /// Either variable can force the answer to true although a device exists, but only with a
    /// fitting value: "0" and "radeonsi" leave it false. With neither variable set, the missing
    /// device decides.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, false)]
    [InlineData(null, null, false, true)] // no graphics device: Mesa draws in software
    [InlineData("1", null, true, true)]
    [InlineData("0", null, true, false)]
    [InlineData(null, "llvmpipe", true, true)]
    [InlineData(null, "radeonsi", true, false)]
    public void Auto_antialiasing_expects_a_software_rasteriser_when_asked_for_or_without_a_device(string? alwaysSoftware, string? driver, bool device, bool software)
    {
        // This stands in front of the process environment, so the variables of the machine running
        // the tests have no influence.
        string? Env(string name) => name switch
        {
            "LIBGL_ALWAYS_SOFTWARE" => alwaysSoftware,
            "GALLIUM_DRIVER" => driver,
            _ => null,
        };

        Assert.Equal(software, SoftwareRendering.IsExpected(Env, device));
    }

    /// <summary>
    /// The count is six, or the number of processors if that is lower: 15 give 6, and 4 give 4. An
    /// empty variable counts as unset, and null means that nothing is to be set.
    /// </summary>
    [Theory]
    [InlineData(null, true, 15, 6)]
    [InlineData(null, true, 4, 4)]
    [InlineData("", true, 15, 6)]
    [InlineData("12", true, 15, null)] // set by whoever started the game: left as it is
    [InlineData(null, false, 15, null)] // a graphics device: nothing to set
    public void A_software_rasteriser_is_given_six_threads_unless_told_otherwise(string? variable, bool software, int processors, int? threads)
    {
        string? Env(string name) => name == SoftwareRendering.ThreadsVariable ? variable : null;
        Assert.Equal(threads, SoftwareRendering.ThreadsToSet(Env, software, processors));
    }

    /// <summary>
    /// Records what the benchmark asks of its host without carrying it out: no picture is written
    /// and nothing closes, so a test can go on stepping after either request.
    /// </summary>
    private sealed class Controls : IHostControls
    {
        public List<string> Shots { get; } = [];

        /// <summary>
        /// Null until a close is asked for, which lets a test tell "not finished yet" from any exit
        /// code.
        /// </summary>
        public int? ExitCode { get; private set; }

        public bool CanTakeScreenshots => true;

        public void RequestScreenshot(string path) => Shots.Add(path);

        public void RequestClose(int exitCode) => ExitCode = exitCode;
    }
}
