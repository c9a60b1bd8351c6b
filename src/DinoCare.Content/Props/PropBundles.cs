using System.Numerics;
using DinoCare.Content.Worlds;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;

namespace DinoCare.Content.Props;

/// <summary>
/// One bundle per toy, treat and mini-game outcome, named by its id. A toy's bundle holds "model_born" (the toy
/// dropping into the nursery: booleans "is" + species prefix start the fall) and "model" (the toy as held in the
/// mouth); a treat's bundle holds "model" (booleans "is" + prefix and "is" + prefix + "Aggressive" start a gentle
/// or a hard drop); a mini-game bundle holds "model", the game's token.
/// </summary>
public static class PropBundles
{
    /// <summary>Where dropped props land: just in front of the nursery's middle point, towards the come point.</summary>
    public static readonly Vector3 DropPoint = new(119.1f, 0f, 16.2f);

    /// <summary>Height the falling props start from, in metres above the landing point.</summary>
    public const float DropHeight = 6f;

    /// <summary>Seconds of a toy's fall and bounce (the nursery waits 3.5 s).</summary>
    public const float ToyFallSeconds = 1.6f;

    /// <summary>Seconds of a treat's drop (the nursery waits 2 s).</summary>
    public const float TreatFallSeconds = 1f;

    /// <summary>The state a falling prop rests in, out of sight above the nursery, until its boolean is set.</summary>
    public const string Waiting = "wait";

    /// <summary>Every prop bundle by id, in id order.</summary>
    public static IReadOnlyList<KeyValuePair<string, byte[]>> Build()
    {
        var bundles = new List<KeyValuePair<string, byte[]>>();
        for (int i = 0; i < PropIds.Toys.Count; i++)
        {
            bundles.Add(new(PropIds.Toys[i], Bundle(assets => new() { [PropIds.ModelBorn] = ToyBorn(assets, i), [PropIds.Model] = ToyHeld(assets, i) })));
        }

        for (int i = 0; i < PropIds.Treats.Count; i++)
        {
            bundles.Add(new(PropIds.Treats[i], Bundle(assets => new() { [PropIds.Model] = Treat(assets, i) })));
        }

        foreach (var (id, type, level) in PropIds.MiniGames)
        {
            bundles.Add(new(id, Bundle(assets => new() { [PropIds.Model] = MiniGame(assets, type == PropIds.ToyWheel, level == PropIds.Success) })));
        }

        bundles.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return bundles;
    }

    /// <summary>The templates of one prop bundle, built fresh (for checks).</summary>
    public static IReadOnlyDictionary<string, SceneObject> Templates(string id)
    {
        int toy = IndexOf(PropIds.Toys, id);
        int treat = IndexOf(PropIds.Treats, id);
        var assets = new WorldAssets();
        if (toy >= 0)
        {
            return new Dictionary<string, SceneObject> { [PropIds.ModelBorn] = ToyBorn(assets, toy), [PropIds.Model] = ToyHeld(assets, toy) };
        }

        if (treat >= 0)
        {
            return new Dictionary<string, SceneObject> { [PropIds.Model] = Treat(assets, treat) };
        }

        var game = PropIds.MiniGames.First(m => m.Id == id);
        return new Dictionary<string, SceneObject> { [PropIds.Model] = MiniGame(assets, game.Type == PropIds.ToyWheel, game.Level == PropIds.Success) };
    }

    /// <summary>Writes every prop bundle into <paramref name="outputFolder"/> under its id; returns what was written.</summary>
    public static IReadOnlyList<BuiltFile> WriteAll(string outputFolder)
    {
        Directory.CreateDirectory(outputFolder);
        return [.. Build().Select(b => ContentFiles.Write(outputFolder, b.Key, b.Value))];
    }

    private static int IndexOf(IReadOnlyList<string> ids, string id)
    {
        for (int i = 0; i < ids.Count; i++)
        {
            if (ids[i] == id)
            {
                return i;
            }
        }

        return -1;
    }

    private static byte[] Bundle(Func<WorldAssets, Dictionary<string, SceneObject>> templates)
    {
        var assets = new WorldAssets();
        var writer = new AssetBundleWriter();
        foreach (var (name, template) in templates(assets))
        {
            writer.Add(name, template);
        }

        assets.AddTo(writer);
        return writer.ToArray();
    }

    private static SceneObject ToyBorn(WorldAssets assets, int toy)
    {
        var root = SceneObject.CreateTemplate(PropIds.ModelBorn);
        root.Transform.LocalPosition = DropPoint;
        var body = WorldAssets.Empty(root.Transform, "Toy", new Vector3(0f, DropHeight, 0f));
        PropModels.Toy(assets, body.Transform, toy);
        var machine = root.AddComponent<AnimationStateMachine>();
        machine.AddClip(assets.Clip(Waiting, 0.1f, new NodeCurve("Toy", WorldAssets.Keys([0f], new Vector3(0f, DropHeight, 0f)))));
        machine.AddState(new MachineState(Waiting, Waiting));
        machine.DefaultState = Waiting;
        float rest = 0.16f;
        for (int p = 0; p < PropIds.Prefixes.Count; p++)
        {
            // Each species' drop rolls a little towards where that dinosaur will pick it up.
            var roll = new Vector3(0f, 0f, 0.15f * (p + 1));
            var clip = "fall_" + PropIds.Prefixes[p];
            float[] times = [0f, 0.55f, 0.8f, 1.05f, 1.25f, ToyFallSeconds];
            var position = WorldAssets.Keys(
                times,
                new(0f, DropHeight, 0f), new(0f, rest, 0f), (roll * 0.4f) + new Vector3(0f, 1.1f, 0f), (roll * 0.7f) + new Vector3(0f, rest, 0f),
                (roll * 0.9f) + new Vector3(0f, 0.35f, 0f), roll + new Vector3(0f, rest, 0f));
            var turn = WorldAssets.Turns([0f, ToyFallSeconds], Vector3.Zero, new Vector3(300f + (p * 20f), 40f, 0f));
            var squash = WorldAssets.Keys([0f, 0.55f, 0.62f, 0.75f], Vector3.One, Vector3.One, new Vector3(1.2f, 0.75f, 1.2f), Vector3.One);
            machine.AddClip(assets.Clip(clip, ToyFallSeconds, new NodeCurve("Toy", position, turn, squash)));
            var name = "is" + PropIds.Prefixes[p];
            machine.AddState(new MachineState(name, clip));
            machine.AddBool(name);
            machine.AddTransition(WorldAssets.When(null, name, name));
        }

        return root;
    }

    private static SceneObject ToyHeld(WorldAssets assets, int toy)
    {
        var root = SceneObject.CreateTemplate(PropIds.Model);
        var body = WorldAssets.Empty(root.Transform, "Toy", new Vector3(0f, -0.04f, 0.06f));
        PropModels.Toy(assets, body.Transform, toy);
        return root;
    }

    private static SceneObject Treat(WorldAssets assets, int treat)
    {
        var root = SceneObject.CreateTemplate(PropIds.Model);
        root.Transform.LocalPosition = DropPoint;
        var body = WorldAssets.Empty(root.Transform, "Treat", Vector3.Zero);
        PropModels.Treat(assets, body.Transform, treat);
        var machine = root.AddComponent<AnimationStateMachine>();
        var high = new Vector3(0f, DropHeight / 0.6f, 0f);
        machine.AddClip(assets.Clip(Waiting, 0.1f, new NodeCurve("Treat", WorldAssets.Keys([0f], high))));
        machine.AddState(new MachineState(Waiting, Waiting));
        machine.DefaultState = Waiting;
        machine.AddClip(assets.Clip(
            "drop",
            TreatFallSeconds,
            new NodeCurve(
                "Treat",
                WorldAssets.Keys([0f, 0.6f, 0.75f, TreatFallSeconds], high, Vector3.Zero, new Vector3(0f, 0.25f, 0f), Vector3.Zero),
                scale: WorldAssets.Keys([0f, 0.6f, 0.68f, 0.8f], Vector3.One, Vector3.One, new Vector3(1.25f, 0.7f, 1.25f), Vector3.One))));
        machine.AddClip(assets.Clip(
            "drop_hard",
            TreatFallSeconds,
            new NodeCurve(
                "Treat",
                WorldAssets.Keys([0f, 0.45f, 0.6f, 0.75f, TreatFallSeconds], high, Vector3.Zero, new Vector3(0.15f, 0.5f, 0f), new Vector3(0.25f, 0f, 0f), new Vector3(0.25f, 0f, 0f)),
                WorldAssets.Turns([0f, 0.45f, 0.75f, TreatFallSeconds], Vector3.Zero, new Vector3(0f, 0f, 0f), new Vector3(0f, 90f, 25f), new Vector3(0f, 120f, 0f)))));
        foreach (var prefix in PropIds.Prefixes)
        {
            foreach (var (suffix, clip) in new[] { ("", "drop"), ("Aggressive", "drop_hard") })
            {
                var name = "is" + prefix + suffix;
                machine.AddState(new MachineState(name, clip));
                machine.AddBool(name);
                machine.AddTransition(WorldAssets.When(null, name, name));
            }
        }

        return root;
    }

    private static SceneObject MiniGame(WorldAssets assets, bool wheel, bool success)
    {
        var root = SceneObject.CreateTemplate(PropIds.Model);
        PropModels.MiniGame(assets, root.Transform, wheel, success);
        return root;
    }
}
