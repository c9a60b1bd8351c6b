/*
 * Carries the home page answer until UserView.UpdateModel takes its lists over by reference and
 * broadcasts HomePageDidUpdate.
 */
namespace DinoCare.Game;

/// <summary>The home page: catalogues, links and the service status.</summary>
public sealed class HomePageModel
{
    public List<SceneModel>? scene_list { get; set; }

    public List<DinosaurModel>? dinosaur_list { get; set; }

    public List<NurseryPropModel>? food_list { get; set; }

    public List<NurseryPropModel>? toy_list { get; set; }

    public List<QteModel>? qte_list { get; set; }

    public List<string>? image_domain { get; set; }

    public string? terms_conditions { get; set; }

    public string? private_policy { get; set; }

    public string? notification { get; set; }

    public string? notification_en { get; set; }

    /// <summary>
    /// Becomes UserView's mServerStatus, where 0 means down; an answer without this member also
    /// reads as 0.
    /// </summary>
    public int status { get; set; }
}
