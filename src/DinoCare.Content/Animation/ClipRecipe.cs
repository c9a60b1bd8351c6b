using DinoCare.Engine.Animation;

namespace DinoCare.Content.Animation;

/// <summary>How to make one clip: its name, length, wrap mode and the pose at each moment.</summary>
/// <param name="Name">The full clip name, species prefix included.</param>
/// <param name="Length">Seconds.</param>
/// <param name="WrapMode">Once or Loop; a loop's pose at its length equals its pose at 0.</param>
/// <param name="Pose">Writes the pose at a time in seconds into a cleared frame.</param>
/// <param name="KeysPerSecond">How densely the baker samples the pose.</param>
internal sealed record ClipRecipe(string Name, float Length, WrapMode WrapMode, Action<float, PoseFrame> Pose, float KeysPerSecond = ClipBaker.DefaultKeysPerSecond);
