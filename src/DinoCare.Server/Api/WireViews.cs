/*
 * Maps stored visitors, the service status and the catalogue to the models sent to the client.
 * User, Status and HomePage are the ways in for the API handlers, and the private helpers each
 * build one nested piece. The catalogue part of the home page is built on first use and kept in
 * _homePage for the life of the instance, so only the status and the notices are renewed per call.
 * File addresses come from ContentUrl, which puts the public address in front and escapes each
 * path segment.
 */
using DinoCare.Server.Content;
using DinoCare.Server.Hosting;
using DinoCare.Server.Rules;
using DinoCare.Server.Storage;
using DinoCare.Server.Wire;

namespace DinoCare.Server.Api;

/// <summary>Turns the stored records, the catalogue and the rules into the records the client reads.</summary>
internal sealed class WireViews(ContentLibrary content, DinosaurCare care, PublicAddress address)
{
    /// <summary>
    /// The page as BuildHomePage made it, null until the first HomePage call. Changes to the
    /// catalogue, the item rules or the address after that do not show in it. Simultaneous first
    /// calls may each build a page from the same sources, and either one may be kept.
    /// </summary>
    private HomePageModel? _homePage;

    public UserModel User(VisitorRecord visitor, long now)
    {
        // A released dinosaur is shown only while care still keeps it; after that the client gets
        // the same empty model and zero ReleasedUntil as if there had been no release.
        var kept = care.IsKept(visitor.Released, now) ? visitor.Released : null;
        // A missing dinosaur is sent as an empty model, but a missing Away as null. The current
        // dinosaur is first brought forward to now by care.AsOf, whereas the released one is sent
        // with its stored values.
        return new UserModel
        {
            Id = visitor.Id,
            UserId = visitor.UserId,
            Ctime = visitor.Ctime,
            Mtime = visitor.Mtime,
            CiamCtime = visitor.Ctime,
            UserDinosaur = visitor.Dinosaur is { } dinosaur ? Dinosaur(care.AsOf(dinosaur, now)) : new UserDinosaurModel(),
            ReleasedDinosaur = kept is not null ? Dinosaur(kept) : new UserDinosaurModel(),
            ReleasedUntil = kept is not null ? care.KeptUntil(kept) : 0,
            Away = visitor.Away is { } away ? Away(away) : null,
        };
    }

    private static AwayModel Away(AwaySummary away) => new()
    {
        From = away.From,
        To = away.To,
        Friendship = Change(away.Friendship),
        HealthPoint = Change(away.HealthPoint),
        Energy = Change(away.Energy),
    };

    private static AwayChangeModel Change(AwayChange change) => new()
    {
        Before = change.Before,
        After = change.After,
        PerHour = change.PerHour,
        MaxLoss = change.MaxLoss,
        Capped = change.Capped,
    };

    /// <summary>
    /// Each language falls back on its own: a Chinese notice set by the operator leaves the English
    /// one on the catalogue's picture.
    /// </summary>
    public ServiceStatusInfo Status(ServiceStatusRecord status) => new()
    {
        Status = status.Up ? 1 : 0,
        Notification = Notice(status.NoticeZh, content.Catalogue.Announcements.Zh),
        NotificationEn = Notice(status.NoticeEn, content.Catalogue.Announcements.En),
    };

    public HomePageModel HomePage(ServiceStatusRecord status)
    {
        var info = Status(status);
        // The with expression makes a copy, so the shared page is not altered and each request
        // carries the status it was given.
        return (_homePage ??= BuildHomePage()) with
        {
            Status = info.Status,
            Notification = info.Notification,
            NotificationEn = info.NotificationEn,
        };
    }

    /// <summary>The absolute address of a file of the content folder.</summary>
    public string ContentUrl(string relativePath) =>
        address.Value + ApiPaths.Content + "/" + string.Join('/', relativePath.Split('/').Select(Uri.EscapeDataString));

    private UserDinosaurModel Dinosaur(DinosaurRecord dinosaur)
    {
        // A dinosaur whose kind is not in the catalogue is still sent with its own name and
        // values; only the texts taken from the kind are empty.
        var kind = content.Kinds.GetValueOrDefault(dinosaur.KindId);
        return new UserDinosaurModel
        {
            Id = dinosaur.Id,
            DinosaurId = dinosaur.KindId,
            Ctime = dinosaur.Ctime,
            Mtime = dinosaur.Mtime,
            Name = dinosaur.Name,
            TypeName = kind?.Name ?? "",
            MainType = kind?.MainType ?? "",
            SubType = kind?.SubType ?? "",
            Introduction = kind?.Introduce ?? "",
            Friendship = Index(dinosaur.Friendship),
            HealthPoint = Index(dinosaur.HealthPoint),
            Energy = Index(dinosaur.Energy),
        };
    }

    private static DinosaurIndexModel Index(StatValue stat) => new() { Value = stat.Value, Mtime = stat.Mtime };

    /// <summary>An operator's notice link as given when absolute; a relative one names a file of the content
    /// folder; none falls back to the catalogue's picture.</summary>
    private string Notice(string given, string fallback)
    {
        // Anything containing "://" counts as absolute and passes unchanged, and an empty link
        // stays empty when the fallback is empty too. Otherwise leading slashes go first, since
        // ContentUrl adds its own: "/notices/a b.png" ends as "/notices/a%20b.png" below the
        // content address.
        var link = given.Length > 0 ? given : fallback;
        if (link.Length == 0 || link.Contains("://", StringComparison.Ordinal))
        {
            return link;
        }
        return ContentUrl(link.TrimStart('/'));
    }

    /// <summary>
    /// Builds everything that depends only on the catalogue, the item rules and the address; the
    /// page's own status and notices are left for HomePage to fill in. Ctime and Mtime of each
    /// entry are both the modification time of its file.
    /// </summary>
    private HomePageModel BuildHomePage()
    {
        var catalogue = content.Catalogue;
        return new HomePageModel
        {
            SceneList = [.. catalogue.Scenes.Select(scene => new SceneModel
            {
                Id = scene.Id,
                Status = 1,
                Ctime = scene.File.Mtime,
                Mtime = scene.File.Mtime,
                Name = scene.Name,
                AndroidUrl = ContentUrl(scene.File.Path),
                AndroidSize = Size(scene.File),
            })],
            DinosaurList = [.. catalogue.Kinds.Select(kind => new DinosaurModel
            {
                Id = kind.Id,
                Status = 1,
                Ctime = kind.File.Mtime,
                Mtime = kind.File.Mtime,
                Name = kind.Name,
                MainType = kind.MainType,
                SubType = kind.SubType,
                Character = kind.Character,
                Introduce = kind.Introduce,
                FoodIdList = kind.FoodIds,
                ToyIdList = kind.ToyIds,
                AndroidUrl = ContentUrl(kind.File.Path),
                AndroidSize = Size(kind.File),
            })],
            FoodList = [.. catalogue.Props.Where(p => p.Kind == CatalogueProp.Treat).Select(Prop)],
            ToyList = [.. catalogue.Props.Where(p => p.Kind == CatalogueProp.Toy).Select(Prop)],
            QteList = [.. catalogue.MiniGames.Select(game =>
            {
                // A mini-game without a rule of its own is still listed, with the default values
                // of ItemRule. The same rule supplies both the odds and the effects, and Energy
                // carries its EnergyCost.
                var rule = care.Rules.FindItem(game.Id) ?? new ItemRule();
                return new QteModel
                {
                    Id = game.Id,
                    Status = 1,
                    Ctime = game.File.Mtime,
                    Mtime = game.File.Mtime,
                    Name = game.Name,
                    Type = game.Type,
                    Level = game.Level,
                    Difficulty = rule.Difficulty,
                    Probability = rule.Probability,
                    Friendship = rule.Friendship,
                    HealthPoint = rule.HealthPoint,
                    Energy = rule.EnergyCost,
                    AndroidUrl = ContentUrl(game.File.Path),
                    AndroidSize = Size(game.File),
                };
            })],
            ImageDomain = [address.Value],
            TermsConditions = care.Rules.TermsConditions,
            PrivatePolicy = care.Rules.PrivatePolicy,
        };
    }

    /// <summary>
    /// Shared by treats and toys, which differ only in the Kind filter of the caller. The effects
    /// come from the rule with the prop's id, or from a default ItemRule when there is none.
    /// </summary>
    private NurseryPropModel Prop(CatalogueProp prop)
    {
        var rule = care.Rules.FindItem(prop.Id) ?? new ItemRule();
        return new NurseryPropModel
        {
            Id = prop.Id,
            Status = 1,
            Ctime = prop.File.Mtime,
            Mtime = prop.File.Mtime,
            Name = prop.Name,
            Introduce = prop.Introduce,
            Friendship = rule.Friendship,
            HealthPoint = rule.HealthPoint,
            Energy = rule.EnergyCost,
            AndroidUrl = ContentUrl(prop.File.Path),
            AndroidSize = Size(prop.File),
        };
    }

    /// <summary>
    /// The model holds an int, so a size above 2,147,483,647 bytes throws OverflowException instead
    /// of wrapping to a wrong number. The throw ends BuildHomePage before _homePage is assigned, so
    /// the next request tries to build the page again.
    /// </summary>
    private static int Size(CatalogueFile file) => checked((int)file.Size);
}
