/*
 * Builds the park content into a temporary folder, puts the park's managers together by hand on a
 * headless host and checks the whole herd in one long run. The managers come first, then the
 * ground and the camera, then the dinosaur models are loaded, and only after that is the herd
 * created from them. The checks go from each dinosaur's skin and name to the clips heard during a
 * simulated minute, and end with the captured log, which must hold no error.
 */
using System.Numerics;
using DinoCare.Content;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Navigation;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;
using DinoCare.Game.Tests.App;

namespace DinoCare.Game.Tests.Entities;

/// <summary>The herd made from the builder's own species bundles and tables, loaded the way the park screen loads them.</summary>
public sealed class BuiltHerdTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogCapture _logs = new();
    private readonly HeadlessHost _host = new(1f / 30f, new SteppedClock());

    public void Dispose()
    {
        // The host goes before the folder, because its settings store points to a file in there.
        _host.Dispose();
        _logs.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public async Task The_built_park_models_spawn_in_their_gene_skins_play_their_tables_and_are_heard_by_their_clip_names()
    {
        ContentBuilder.Build(_folder.Path);
        _host.Runtime.Settings = new SettingsStore(_folder.File("settings.json"));
        var manager = new SceneObject("Manager", _host.Runtime);
        var global = manager.AddComponent<GlobalManager>();
        manager.AddComponent<AssetBundleManager>();
        manager.AddComponent<AssetManager>().mResources = new Engine.Content.BuiltInResources(Data.BuiltStore.Root);
        manager.AddComponent<StorageManager>();
        var data = manager.AddComponent<DataManager>();
        // This seed and the entity manager's below fix the random draws, so a failing run can be
        // repeated.
        data.mRandom = new Random(3);
        data.Load(LanguageStatus.English);
        var sound = manager.AddComponent<SoundManager>();
        sound.InitSoundSlots();
        var entities = manager.AddComponent<EntityManager>();
        entities.Init();
        entities.mRandom = new Random(4);
        var ground = new SceneObject("Ground", _host.Runtime).AddComponent<NavArea>();
        // The corners go round the rectangle edge by edge; with two neighbours swapped the outline
        // would cross itself.
        Vector2[] outline = [new(ParkFixture.WalkMin.X, ParkFixture.WalkMin.Y), new(ParkFixture.WalkMax.X, ParkFixture.WalkMin.Y), new(ParkFixture.WalkMax.X, ParkFixture.WalkMax.Y), new(ParkFixture.WalkMin.X, ParkFixture.WalkMax.Y)];
        ground.SetOutlines(outline);
        global.mHudWorld = new SceneObject("model_hud", _host.Runtime);
        var camera = new SceneObject("Camera", _host.Runtime).AddComponent<Camera>();

        bool loaded = false;
        global.LoadHudDinosaur(() => loaded = true);
        // The callback may come some steps after the call, so the host is stepped until the flag
        // is set. On a timeout the captured errors become the failure message.
        Assert.True(await _host.StepUntilAsync(() => loaded, TimeSpan.FromMinutes(1)), string.Join("\n", _logs.Errors));
        entities.CreateHudDinosaurs();

        var herd = entities.mHudEntities;
        Assert.Equal(12, herd.Count);
        foreach (var dino in herd)
        {
            var skin = dino.Prefix + "_" + data.GetGene(dino.mGeneIndex);
            // Detail materials are left out and repeats merged, so several renderers may share the
            // gene skin, but a second skin on any of them makes the list too long.
            var skins = dino.SceneObject.GetComponentsInChildren<MeshRenderer>()
                .Select(r => r.Material!.Name)
                .Where(n => n.StartsWith(dino.Prefix + "_", StringComparison.Ordinal) && !n.EndsWith("_Detail", StringComparison.Ordinal))
                .Distinct()
                .ToList();
            Assert.Equal([skin], skins);
            Assert.Equal(data.GetDinoIndexData(dino.GetDinoIndex())!.dino_name, dino.Name);
        }

        // A minute of the park seen from the middle: the dinosaurs in view are heard by their clips' names, no error line.
        camera.Transform.Position = new Vector3(100f, 10f, -10f);
        camera.Transform.LookAt(new Vector3(100f, 0f, -45f));
        var heard = new HashSet<string>(StringComparer.Ordinal);
        // A step is 1/30 s, so 60 * 30 = 1800 steps make the minute. The sources are polled after
        // every step because a finished clip no longer counts as playing.
        for (int i = 0; i < 60 * 30; i++)
        {
            _host.Step();
            foreach (var source in sound.mFxSources)
            {
                if (source.IsPlaying && source.Clip != null)
                {
                    heard.Add(source.Clip.Name);
                }
            }
        }

        Assert.NotEmpty(heard);
        // Prefix and clip must match on the same dinosaur, so a clip named for one species but
        // missing from its animation fails.
        Assert.All(heard, n => Assert.Contains(herd, d => n.StartsWith(d.Prefix + "_", StringComparison.Ordinal) && d.anim!.HasClip(n)));
        Assert.Empty(_logs.Errors);
    }
}
