namespace DinoCare.Game;

/// <summary>A page of the life log, oldest first; <c>more</c> when entries follow the last one.</summary>
public sealed class LifeLogModel
{
    public string? dinosaur_id { get; set; }

    public List<LifeLogEntryModel>? entries { get; set; }

    public bool more { get; set; }
}
