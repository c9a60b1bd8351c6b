/*
 * Serves both as UserModel's user_dinosaur and as its released_dinosaur, so an object here is not
 * necessarily the current dinosaur.
 */
namespace DinoCare.Game;

/// <summary>The visitor's own dinosaur; <c>dinosaur_id</c> is empty or absent when the visitor has none.</summary>
public sealed class UserDinosaurModel
{
    public string? id { get; set; }

    /// <summary>
    /// UserView looks this up among the catalogue's DinosaurModel ids to find the kind's toys and
    /// treats.
    /// </summary>
    public string? dinosaur_id { get; set; }

    public long ctime { get; set; }

    public long mtime { get; set; }

    /// <summary>
    /// A rename overwrites this in place, without replacing the record.
    /// </summary>
    public string? name { get; set; }

    public string? type_name { get; set; }

    public string? main_type { get; set; }

    public string? sub_type { get; set; }

    public string? introduction { get; set; }

    public string? cover { get; set; }

    public string? level { get; set; }

    public DinosaurIndexModel? friendship { get; set; }

    public DinosaurIndexModel? health_point { get; set; }

    public DinosaurIndexModel? energy { get; set; }
}
