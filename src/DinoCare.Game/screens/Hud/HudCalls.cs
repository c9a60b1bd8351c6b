namespace DinoCare.Game;

/// <summary>What the park screen asks of the park's dinosaurs.</summary>
internal static class HudCalls
{
    /// <summary>Places the herd of twelve.</summary>
    public static void CreateHudDinosaurs()
    {
    }

    /// <summary>The nearest park dinosaur in view comes to the front.</summary>
    public static void OnHudDoubleClick()
    {
    }

    /// <summary>The herd picks up where it was when the visitor comes back to the park.</summary>
    public static void ResetHudStatus()
    {
    }

    /// <summary>The nursery's model of the released dinosaur goes.</summary>
    public static void ReleaseNurseryDinosaur()
    {
    }
}
