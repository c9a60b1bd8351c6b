namespace DinoCare.Welcome;

/// <summary>What a first start is busy with before the game can begin.</summary>
public enum PreparationStep
{
    /// <summary>Nothing is being made (the content is there already, or has not been looked at yet).</summary>
    None,

    /// <summary>The game's tables, sounds and scenes are being written.</summary>
    Tables,

    /// <summary>The dinosaurs, the worlds and the rest of the park's content are being made.</summary>
    Content,

    /// <summary>Everything is made; the game is starting.</summary>
    Done,
}
