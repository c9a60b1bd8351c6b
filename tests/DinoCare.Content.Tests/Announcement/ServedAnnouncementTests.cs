/*
 * Checks that the server understands what the content build wrote. The first test reads the
 * catalogue file directly with the server's own reader; the second starts a real server on the
 * built folder and follows the links in its status answer over HTTP.
 */
using System.Text.Json;
using DinoCare.Content.Announcement;
using DinoCare.Server;
using DinoCare.Server.Content;

namespace DinoCare.Content.Tests.Announcement;

/// <summary>The game server over the built content, with no notice pictures set: its status answer links the built pictures.</summary>
public sealed class ServedAnnouncementTests(BuiltContent built) : IClassFixture<BuiltContent>
{
    [Fact]
    public void The_server_reads_the_built_catalogue_with_both_pictures_and_every_listed_file_in_place()
    {
        var catalogue = ContentCatalogue.Read(Path.Combine(built.Folder, ContentCatalogue.FileName));

        Assert.Equal(AnnouncementPictures.PathOf("zh"), catalogue.Announcements.Zh);
        Assert.Equal(AnnouncementPictures.PathOf("en"), catalogue.Announcements.En);
        // Joins the files of scenes, kinds, props and mini-games into one list. FileInfo.Length
        // throws for a missing file, so this checks presence as well as size.
        Assert.All(catalogue.Scenes.Select(s => s.File).Concat(catalogue.Kinds.Select(k => k.File)).Concat(catalogue.Props.Select(p => p.File)).Concat(catalogue.MiniGames.Select(m => m.File)),
            file => Assert.Equal(new FileInfo(Path.Combine(built.Folder, file.Path)).Length, file.Size));
    }

    [Fact]
    public async Task The_status_answer_links_each_languages_picture_and_the_link_serves_its_bytes()
    {
        // Declared outside the try so that it is disposed last: the finally block stops the
        // server, which has its database in this folder, before the folder is cleared away.
        using var folder = new TempFolder("dinocare-served");
        var server = new GameServer();
        try
        {
            var address = await server.StartAsync(new GameServerOptions
            {
                Database = folder.File("game.db"),
                SecretFile = folder.File("server.secret"),
                ContentDirectory = built.Folder,
                LogRequests = false,
            });
            using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(60) };
            using var status = JsonDocument.Parse(await http.GetStringAsync("/game/Cache/system_status.json"));
            foreach (var (field, language) in new[] { ("notification", "zh"), ("notification_en", "en") })
            {
                var link = status.RootElement.GetProperty(field).GetString()!;
                // Compares the end of the link, as the host and port depend on the address the
                // server started on.
                Assert.EndsWith("/content/" + AnnouncementPictures.PathOf(language), link, StringComparison.Ordinal);
                // The link must be absolute, or the Uri constructor throws; the bytes must match
                // the built file exactly.
                Assert.Equal(built.Read(AnnouncementPictures.PathOf(language)), await http.GetByteArrayAsync(new Uri(link)));
            }
        }
        finally
        {
            await server.DisposeAsync();
        }
    }
}
