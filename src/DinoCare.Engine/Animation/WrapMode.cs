namespace DinoCare.Engine.Animation;

/// <summary>What a clip does when its time reaches its length. The numeric values are fixed (Once 1, Loop 2).</summary>
public enum WrapMode
{
    /// <summary>Use each clip's own mode; a clip whose own mode is Default plays once.</summary>
    Default = 0,

    /// <summary>Stop at the end pose and report not playing.</summary>
    Once = 1,

    /// <summary>Start again from the beginning, forever.</summary>
    Loop = 2,
}
