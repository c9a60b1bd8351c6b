namespace DinoCare.App;

/// <summary>What automation asks of the window or headless loop.</summary>
public interface IHostControls
{
    /// <summary>Whether <see cref="RequestScreenshot"/> can produce a picture.</summary>
    bool CanTakeScreenshots { get; }

    /// <summary>Saves a PNG of the frame being run, once it has been drawn.</summary>
    void RequestScreenshot(string path);

    /// <summary>Ends the loop after the frame being run.</summary>
    void RequestClose(int exitCode);
}
