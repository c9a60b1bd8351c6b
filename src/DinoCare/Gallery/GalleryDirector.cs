using System.Globalization;
using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Input;
using DinoCare.Engine.Mathematics;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Timing;
using DinoCare.Welcome;

namespace DinoCare.Gallery;

/// <summary>
/// Runs the gallery frame by frame. Browsing: one dinosaur on a slowly turning stand plays every clip in
/// order, then the next gene and species follow; Left and Right step through the twelve, Enter skips to the
/// next clip. With a screenshot folder it instead sets up each review picture in turn (every species and
/// gene, the herd at park distance, each species' clips side by side, the walk at four moments), saves it and
/// quits. What is on show is written to the log.
/// </summary>
public sealed class GalleryDirector : IFrameService
{
    /// <summary>Shortest time a looping clip is shown while browsing, in seconds.</summary>
    public const float MinLoopSeconds = 3f;

    /// <summary>Frames a picture waits after its setup, so that poses are sampled and meshes uploaded.</summary>
    private const int SettleFrames = 4;

    private static readonly Vector3 BrowseCamera = new(0f, 1.5f, -4.2f);

    private readonly EngineRuntime _runtime;
    private readonly SpeciesShelf _shelf;
    private readonly GalleryCaption _caption;
    private readonly Action<string>? _screenshot;
    private readonly Action _quit;
    private readonly List<GalleryShot> _shots = [];
    private SceneObject? _exhibit;
    private int _item;
    private int _clip;
    private float _clipLeft;
    private int _shot = -1;
    private int _wait;
    private bool _taken;

    /// <param name="screenshot">Saves a picture under a name; null to browse instead.</param>
    /// <param name="caption">Names what is on show in Chinese and English.</param>
    public GalleryDirector(EngineRuntime runtime, SpeciesShelf shelf, GalleryCaption caption, Action<string>? screenshot, Action quit)
    {
        _runtime = runtime;
        _shelf = shelf;
        _caption = caption;
        _screenshot = screenshot;
        _quit = quit;
        if (screenshot != null)
        {
            PlanShots();
        }
        else
        {
            ShowItem();
        }
    }

    public void OnFrame(FrameTime time)
    {
        if (_screenshot != null)
        {
            StepShots();
            return;
        }

        var keys = KeyboardInput.For(_runtime).Keys;
        if (keys.Contains(EditKey.Right) || keys.Contains(EditKey.Left))
        {
            _item = (_item + (keys.Contains(EditKey.Right) ? 1 : 11)) % 12;
            ShowItem();
            return;
        }

        _clipLeft -= time.DeltaTime;
        if (_clipLeft <= 0f || keys.Contains(EditKey.Enter))
        {
            _clip++;
            if (_clip >= _shelf.Clips(_item / 3).Count)
            {
                _item = (_item + 1) % 12;
                ShowItem();
            }
            else
            {
                PlayClip();
            }
        }
    }

    private static string Lower(string s) => s.ToLowerInvariant();

    private void StepShots()
    {
        if (_wait > 0)
        {
            _wait--;
            return;
        }

        if (_shot >= 0 && !_taken)
        {
            // The picture is of the frame being run; the next setup waits for a later frame.
            _screenshot!(_shots[_shot].Name);
            _taken = true;
            _wait = 2;
            return;
        }

        _taken = false;
        _shot++;
        if (_shot >= _shots.Count)
        {
            _quit();
            return;
        }

        EngineLog.Info($"gallery: picture {_shots[_shot].Name}");
        _shots[_shot].Setup();
        _wait = SettleFrames;
    }

    private void PlanShots()
    {
        _shots.Add(new GalleryShot("herd", ShowHerd));
        for (int s = 0; s < SpeciesShelf.SpeciesCount; s++)
        {
            int species = s;
            string prefix = Lower(SpeciesShelf.Prefixes[s]);
            _shots.Add(new GalleryShot($"{prefix}-genes", () => ShowGenes(species)));
            for (int g = 0; g < SpeciesShelf.Genes.Length; g++)
            {
                int gene = g;
                _shots.Add(new GalleryShot($"{prefix}-{Lower(SpeciesShelf.Genes[g])}", () => ShowSingle(species, gene)));
            }

            _shots.Add(new GalleryShot($"{prefix}-clips", () => ShowClips(species)));
            for (int m = 0; m < 4; m++)
            {
                int moment = m;
                _shots.Add(new GalleryShot($"{prefix}-walk-{m + 1}", () => ShowWalk(species, moment / 4f)));
            }
        }
    }

    private Transform NewExhibit()
    {
        _exhibit?.DestroyImmediate();
        _exhibit = new SceneObject("Exhibit", _runtime);
        return _exhibit.Transform;
    }

    private void Camera(Vector3 position, Vector3 target)
    {
        var camera = _runtime.FindRoot("Main Camera");
        if (camera != null)
        {
            camera.Transform.Position = position;
            camera.Transform.LookAt(target);
        }
    }

    private SceneObject? Place(Transform parent, int species, int gene, Vector3 at, float yaw, string? clip = null, float? frozenAt = null)
    {
        var dino = _shelf.Create(_runtime, species, gene, "model_hud", parent);
        if (dino == null)
        {
            return null;
        }

        dino.Transform.LocalPosition = at;
        dino.Transform.LocalRotation = MathUtil.FromEuler(0f, yaw, 0f);
        var player = dino.GetComponent<ClipPlayer>();
        if (player != null)
        {
            player.PlayOnStart = "";
            var name = clip ?? SpeciesShelf.Prefixes[species] + "_Idle_Default";
            if (player.Play(name) && frozenAt is { } at01)
            {
                var state = player[name];
                state.Time = at01 * state.Length;
                state.Speed = 0f;
            }
        }

        return dino;
    }

    /// <summary>All twelve in a loose line as the park shows them, looking towards the camera.</summary>
    private void ShowHerd()
    {
        _caption.Show("十二只恐龙", "The herd: four species in three genes", "model_hud · _Walk_Forward · at park distance");
        var parent = NewExhibit();
        for (int i = 0; i < 12; i++)
        {
            int species = i / 3;
            float x = (i - 5.5f) * 1.3f;
            float z = (i % 2) * 1.2f;
            Place(parent, species, i % 3, new Vector3(x, 0f, z), 200f - (i * 3f), SpeciesShelf.Prefixes[species] + "_Walk_Forward", 0.15f + (0.07f * i));
        }

        Camera(new Vector3(0f, 3.6f, -18.5f), new Vector3(0f, 0.5f, 0.6f));
    }

    private void ShowGenes(int species)
    {
        var (zh, en) = GalleryNames.Species[species];
        _caption.Show($"{zh} · 毒素 · 变色 · 发光", $"{en}: Toxic, Camo, Bio", $"{SpeciesShelf.Prefixes[species]}_Idle_Default · genes left to right");
        var parent = NewExhibit();
        for (int g = 0; g < 3; g++)
        {
            Place(parent, species, g, new Vector3((1 - g) * 1.7f, 0f, 0f), 215f, SpeciesShelf.Prefixes[species] + "_Idle_Default", 0.3f);
        }

        Camera(new Vector3(0f, 2f, -6.3f), new Vector3(0f, 0.45f, 0f));
    }

    private void ShowSingle(int species, int gene)
    {
        var (zh, en) = GalleryNames.Species[species];
        var (geneZh, geneEn) = GalleryNames.Genes[gene];
        _caption.Show($"{zh} · {geneZh}", $"{en}, {geneEn}", $"{SpeciesShelf.Prefixes[species]}_Idle_Look · {SpeciesShelf.Prefixes[species]}_{SpeciesShelf.Genes[gene]}");
        var parent = NewExhibit();
        Place(parent, species, gene, Vector3.Zero, 220f, SpeciesShelf.Prefixes[species] + "_Idle_Look", 0.3f);
        Camera(new Vector3(0.2f, 1.2f, -3f), new Vector3(0f, 0.45f, 0f));
    }

    /// <summary>Every clip of a species side by side, each held at 40 % of its length, in clip order from the front left, five to a row.</summary>
    private void ShowClips(int species)
    {
        var parent = NewExhibit();
        var clips = _shelf.Clips(species);
        var (zh, en) = GalleryNames.Species[species];
        _caption.Show($"{zh} · 全部动作", $"{en}: every clip", string.Create(CultureInfo.InvariantCulture, $"{clips.Count} clips held at 40 %, five to a row from the front left"));
        const int Columns = 5;
        for (int i = 0; i < clips.Count; i++)
        {
            int row = i / Columns;
            int column = i % Columns;
            var at = new Vector3((2 - column) * 1.9f, 0f, row * 1.9f);
            Place(parent, species, i % 3, at, 240f, clips[i].Name, 0.4f);
        }

        Camera(new Vector3(0f, 8.5f, -9.5f), new Vector3(0f, 0f, 3.6f));
    }

    /// <summary>The walk seen from the side, held at <paramref name="phase"/> of its cycle.</summary>
    private void ShowWalk(int species, float phase)
    {
        var (zh, en) = GalleryNames.Species[species];
        int moment = (int)MathF.Round(phase * 4f) + 1;
        _caption.Show(string.Create(CultureInfo.InvariantCulture, $"{zh} · 向前走 {moment}/4"), string.Create(CultureInfo.InvariantCulture, $"{en}: walk, moment {moment} of 4"), string.Create(CultureInfo.InvariantCulture, $"{SpeciesShelf.Prefixes[species]}_Walk_Forward at {phase * 100f:0} % of the cycle"));
        var parent = NewExhibit();
        Place(parent, species, 1, Vector3.Zero, 90f, SpeciesShelf.Prefixes[species] + "_Walk_Forward", phase);
        Camera(new Vector3(0.1f, 0.7f, -3.8f), new Vector3(0.1f, 0.45f, 0f));
    }

    private void ShowItem()
    {
        var parent = NewExhibit();
        var stand = SceneObject.CreateChild("Stand", parent);
        stand.Transform.LocalRotation = MathUtil.FromEuler(0f, 200f, 0f);
        stand.AddComponent<Turntable>().DegreesPerSecond = 12f;
        _shelf.Create(_runtime, _item / 3, _item % 3, "model_hud", stand.Transform);
        Camera(BrowseCamera, new Vector3(0f, 0.5f, 0f));
        _clip = 0;
        PlayClip();
    }

    private void PlayClip()
    {
        var player = _exhibit?.GetComponentInChildren<ClipPlayer>();
        var clips = _shelf.Clips(_item / 3);
        if (player == null || clips.Count == 0)
        {
            _clipLeft = MinLoopSeconds;
            return;
        }

        var clip = clips[_clip];
        player.CrossFade(clip.Name, 0.2f);
        int species = _item / 3;
        var (zh, en) = GalleryNames.Species[species];
        var (geneZh, geneEn) = GalleryNames.Genes[_item % 3];
        var (clipZh, clipEn) = GalleryNames.Clip(SpeciesShelf.Prefixes[species], clip.Name);
        _caption.Show($"{zh} · {geneZh} · {clipZh}", $"{en}, {geneEn}: {clipEn}", string.Create(CultureInfo.InvariantCulture, $"{clip.Name} · {clip.Length:0.0} s · clip {_clip + 1} of {clips.Count}"));
        _clipLeft = clip.WrapMode == WrapMode.Loop ? MathF.Max(MinLoopSeconds, clip.Length * 2f) : clip.Length + 0.4f;
        EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"gallery: {SpeciesShelf.Prefixes[_item / 3]} {SpeciesShelf.Genes[_item % 3]}: {clip.Name} ({clip.Length:0.0} s)"));
    }
}
