/*
 * Checks that stored settings outlast the process, by running four sessions in turn over one file
 * in a temp folder. Start builds a new host, settings store and manager for a session, and the
 * using block ends it before the next begins. Later sessions depend on what earlier ones wrote or
 * deleted, so their order matters.
 */
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;
using DinoCare.Game;

namespace DinoCare.Game.Tests.Core;

public sealed class StorageManagerTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Values_survive_a_restart_and_absent_keys_read_empty_and_minus_one()
    {
        var file = _folder.File("settings.json");
        using (var host = Start(file, out var storage))
        {
            Assert.Equal("", storage.LoadString("sound"));
            Assert.Equal(-1, storage.LoadInt("language"));

            storage.Save("sound", "false");
            storage.Save("language", 1);
            storage.Save("ftue_hud", 1);
            storage.Save("item7", "1700000000");
            storage.Save("item7_md5", "0cc175b9c0f1b6a831c399e269772661");
            host.Step();
        }

        using (var host = Start(file, out var storage))
        {
            Assert.Equal("false", storage.LoadString("sound"));
            Assert.Equal(1, storage.LoadInt("language"));
            Assert.Equal(1, storage.LoadInt("ftue_hud"));
            Assert.Equal("1700000000", storage.LoadString("item7"));

            // A key holds one kind of value: an int key reads as absent through the string accessor.
            Assert.Equal("", storage.LoadString("language"));
            // The same rule the other way round: the stored string "false" gives the int
            // accessor's absent value.
            Assert.Equal(-1, storage.LoadInt("sound"));

            storage.Delete("item7");
            // Deleting a key that was never stored must pass quietly.
            storage.Delete("never-stored");
            host.Step();
        }

        using (var host = Start(file, out var storage))
        {
            Assert.Equal("", storage.LoadString("item7"));
            // Deleting "item7" must match the whole key, so the longer key that begins with it
            // keeps its value.
            Assert.Equal("0cc175b9c0f1b6a831c399e269772661", storage.LoadString("item7_md5"));
            storage.DeleteAll();
            host.Step();
        }

        using (var host = Start(file, out var storage))
        {
            Assert.Equal("", storage.LoadString("sound"));
            Assert.Equal(-1, storage.LoadInt("language"));
            Assert.Equal(-1, storage.LoadInt("ftue_hud"));
        }
    }

    private static HeadlessHost Start(string file, out StorageManager storage)
    {
        var host = new HeadlessHost();
        // The store is set before the manager is added, so it is in place from the component's
        // first callback.
        host.Runtime.Settings = new SettingsStore(file, new MemoryLogSink());
        storage = new SceneObject("Manager", host.Runtime).AddComponent<StorageManager>();
        // Confirms that this session's manager took over from the one in the host disposed before
        // it.
        Assert.Same(storage, StorageManager.Instance);
        return host;
    }
}
