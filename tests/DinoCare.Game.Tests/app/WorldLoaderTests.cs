/*
 * Checks how GlobalManager loads world, machine and dinosaur templates from bundles, and what it
 * stores, logs and calls back when something is missing. A test writes bundles into the fixture's
 * temp folder, starts a load with a callback and runs frames through _fx.Until. LoadDoor or Load
 * has to come before the other world-bundle loads, because they choose the bundle those read from.
 * A missing file or template gives an error line and still calls back; only without scene models
 * does the callback never come.
 */
using DinoCare.Engine.Scene;
using DinoCare.Game;

namespace DinoCare.Game.Tests.App;

public sealed class WorldLoaderTests : IDisposable
{
    private readonly WorldFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private GlobalManager Global => _fx.Global;

    [Fact]
    public async Task The_gate_then_the_lab_load_across_frames_on_the_main_thread_and_the_lab_three_are_stored_together()
    {
        _fx.WriteWorldBundle();
        // The frames run on the thread that checks the condition just before each one.
        int stepper = -1;
        // Each entry notes whether its callback ran on the thread that steps the frames. The
        // starting value of -1 matches no thread, so a callback before the first check would be
        // recorded as false.
        var completions = new List<(string What, bool OnStepper)>();

        // The lab load starts inside the gate's callback, when the bundle has been chosen.
        Global.LoadDoor(() =>
        {
            completions.Add(("door", Environment.CurrentManagedThreadId == stepper));
            Global.LoadDna(() => completions.Add(("dna", Environment.CurrentManagedThreadId == stepper)));
        });
        // LoadDoor has returned, but nothing is stored or called back until frames run.
        Assert.Empty(completions);
        Assert.Null(Global.mDoorAsset);

        // While the lab's chain runs, none of its three templates is stored yet.
        Assert.True(await _fx.Until(() =>
        {
            // Set again at each check, because the test may resume on another thread after an
            // await.
            stepper = Environment.CurrentManagedThreadId;
            if (completions.Count < 2)
            {
                Assert.False(Global.DnaExist());
                Assert.Null(Global.GetMachineAsset(GameMachine.ARM));
            }

            return completions.Count == 2;
        }));

        Assert.Equal([("door", true), ("dna", true)], completions);
        // The lab's templates are logged one by one in this order, although they only become
        // visible together at the end of the chain.
        Assert.Equal(
            [
                "*** Load Door ***", "*** Load Door Successful ***",
                "*** Load Dna ***", "*** Load Dna Successful ***", "*** Load Arm Successful ***", "*** Load Gene Successful ***",
            ],
            _fx.Logs.Info);
        Assert.Empty(_fx.Logs.Errors);
        Assert.Equal(WorldFixture.WORLD_BUNDLE, Global.mWorldBundleName);
        Assert.Equal(Config.AB_MODEL_DOOR, Global.GetWorldAsset(GameWorld.DOOR)!.Name);
        Assert.Equal(Config.AB_MODEL_DNA, Global.GetWorldAsset(GameWorld.DNA)!.Name);
        Assert.Equal(Config.AB_MODEL_ARM, Global.GetMachineAsset(GameMachine.ARM)!.Name);
        Assert.Equal(Config.AB_MODEL_GENE, Global.GetMachineAsset(GameMachine.GENE)!.Name);
        // A number with no machine behind it gives null instead of an exception.
        Assert.Null(Global.GetMachineAsset((GameMachine)2));
        Assert.True(Global.DnaExist());
        Assert.False(Global.NurseryExist());
        Assert.Null(Global.GetWorldAsset(GameWorld.HUD));
        Assert.Null(Global.GetWorld(GameWorld.DOOR)); // loading makes no instance
    }

    /// <summary>
    /// The park and nursery loads are started together, without a frame between them, and both must
    /// still finish.
    /// </summary>
    [Fact]
    public async Task The_park_and_the_nursery_load_from_the_bundle_the_gate_chose()
    {
        _fx.WriteWorldBundle();
        bool door = false, hud = false, nursery = false;
        Global.LoadDoor(() => door = true);
        Assert.True(await _fx.Until(() => door));
        Global.LoadHud(() => hud = true);
        Global.LoadNursery(() => nursery = true);
        Assert.True(await _fx.Until(() => hud && nursery));

        Assert.Equal(Config.AB_MODEL_HUD, Global.GetWorldAsset(GameWorld.HUD)!.Name);
        Assert.True(Global.NurseryExist());
        Assert.Contains("*** Load Hud Successful ***", _fx.Logs.Info);
        Assert.Contains("*** Load Nursery Successful ***", _fx.Logs.Info);
        Assert.Empty(_fx.Logs.Errors);
    }

    /// <summary>
    /// Ids and names alternate in one flat array, because attribute arguments cannot hold tuples.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a", "Loading", "b", "Other" }, "a")] // no "R6B2": the first model's id
    [InlineData(new[] { "a", "Loading", "w", "R6B2" }, "w")]
    [InlineData(new[] { "w1", "R6B2", "w2", "R6B2" }, "w1")] // the first "R6B2" wins
    [InlineData(new[] { "a", null, "w", "r6b2" }, "a")] // names are matched exactly
    public void The_world_bundle_is_the_first_R6B2_models_id_else_the_first_models(string?[] idsAndNames, string chosen)
    {
        // Taken in pairs, { "a", "Loading", "w", "R6B2" } becomes (a, Loading) and (w, R6B2), so
        // "w" is chosen.
        _fx.SetSceneModels(idsAndNames.Chunk(2).Select(p => (p[0], p[1])).ToArray());

        Assert.Equal(chosen, GlobalManager.ChooseWorldBundle());
        Assert.Empty(_fx.Logs.Errors);
    }

    /// <summary>
    /// Covers an empty list and a null one. A caller that waits for the callback would wait for
    /// ever, as it does not come even after ten frames.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_scene_models_a_world_load_logs_one_error_and_never_completes(bool empty)
    {
        // The bundle file is there, so the failure can only come from the missing scene models.
        _fx.WriteWorldBundle();
        if (empty)
        {
            _fx.SetSceneModels();
        }
        else
        {
            UserView.Current!.mSceneModels = null;
        }

        // Both loads share this counter; each has to log its own error and leave it at 0.
        int calls = 0;
        Global.LoadDoor(() => calls++);
        Global.Load(() => calls++);
        _fx.Engine.Step(10);

        Assert.Equal(0, calls);
        Assert.Equal(["Load World Failed...", "Load World Failed..."], _fx.Logs.Errors);
        Assert.Equal(["*** Load Door ***", "*** Load Resources ***"], _fx.Logs.Info);
        Assert.Equal("", Global.mWorldBundleName);
        Assert.Null(Global.mDoorAsset);
    }

    [Fact]
    public async Task A_missing_template_leaves_its_slot_empty_with_one_error_and_the_chain_goes_on()
    {
        // The arm template is left out. It is the middle link of the lab's chain, so the gene
        // after it shows that the chain went on.
        _fx.WriteBundle(WorldFixture.WORLD_BUNDLE, Config.AB_MODEL_DOOR, Config.AB_MODEL_DNA, Config.AB_MODEL_GENE);
        bool door = false, dna = false;
        Global.LoadDoor(() => door = true);
        Assert.True(await _fx.Until(() => door));
        Global.LoadDna(() => dna = true);
        Assert.True(await _fx.Until(() => dna));

        Assert.True(Global.DnaExist());
        Assert.Null(Global.GetMachineAsset(GameMachine.ARM));
        Assert.NotNull(Global.GetMachineAsset(GameMachine.GENE));
        Assert.DoesNotContain("*** Load Arm Successful ***", _fx.Logs.Info);
        Assert.Contains("*** Load Gene Successful ***", _fx.Logs.Info);
        Assert.Single(_fx.Logs.Errors);
        Assert.Contains(Config.AB_MODEL_ARM, _fx.Logs.Errors[0]);

        // A dialog template that is not there calls back once with nothing.
        _fx.Logs.Clear();
        var answers = new List<SceneObject?>();
        Global.LoadUI("ui_missing", answers.Add);
        Assert.True(await _fx.Until(() => answers.Count > 0));
        // Further frames would reveal a second callback for the same request.
        _fx.Engine.Step(3);
        Assert.Equal([null], answers);
        Assert.Single(_fx.Logs.Errors);
    }

    /// <summary>
    /// With no file to read there is nothing to wait for, so the callback runs inside the call and
    /// no frame is stepped before the assertions. The failed load must not overwrite the template
    /// already stored.
    /// </summary>
    [Fact]
    public async Task A_missing_bundle_file_calls_back_at_once_and_keeps_what_an_earlier_load_stored()
    {
        _fx.WriteWorldBundle();
        bool door = false;
        Global.LoadDoor(() => door = true);
        Assert.True(await _fx.Until(() => door));
        var gate = Global.mDoorAsset;
        Assert.NotNull(gate);

        // The error logged by the next load shows that the file is looked for again, not answered
        // from the first load.
        _fx.DeleteBundle(WorldFixture.WORLD_BUNDLE);
        _fx.Logs.Clear();
        int calls = 0;
        Global.LoadDoor(() => calls++);

        Assert.Equal(1, calls);
        Assert.Same(gate, Global.mDoorAsset);
        Assert.Single(_fx.Logs.Errors);
        Assert.Equal(["*** Load Door ***"], _fx.Logs.Info);

        // Species bundles that are not on the device: the visitor's slots answer nothing.
        var answers = new List<SceneObject?>();
        Global.GetDnaDinoAsset(0, answers.Add);
        Global.GetNurseryDinoAsset(0, answers.Add);
        Global.LoadUI("nowhere", "ui_any", answers.Add);
        Assert.Equal([null, null, null], answers);
        // One error from the gate above and one from each of these three requests.
        Assert.Equal(4, _fx.Logs.Errors.Count);
    }

    /// <summary>
    /// LoadDoor is never called here, so no bundle has been chosen although its file exists. Both
    /// callbacks run within the call.
    /// </summary>
    [Fact]
    public void Loads_of_the_world_bundle_before_the_gate_chose_it_answer_nothing_with_one_error_each()
    {
        _fx.WriteWorldBundle();
        var answers = new List<string>();
        Global.LoadHud(() => answers.Add("hud"));
        Global.LoadUI("ui_door", t => answers.Add("ui " + (t == null ? "none" : t.Name)));

        Assert.Equal(["hud", "ui none"], answers);
        Assert.Equal(2, _fx.Logs.Errors.Count);
        Assert.Null(Global.mHudAsset);
    }

    [Fact]
    public async Task The_park_dinosaurs_load_one_after_the_other_and_a_missing_species_leaves_only_its_slot_empty()
    {
        // Species 2 has no bundle, so its slot, TREX, must stay null while the load goes on to
        // species 3.
        _fx.WriteSpeciesBundles(0, 1, 3);
        bool done = false;
        Global.LoadHudDinosaur(() => done = true);
        Assert.False(done);
        Assert.True(await _fx.Until(() => done), string.Join("\n", _fx.Logs.All));

        Assert.Equal(["*** Load Hud Dino 0 Successful ***", "*** Load Hud Dino 1 Successful ***", "*** Load Hud Dino 3 Successful ***"], _fx.Logs.Info);
        Assert.Single(_fx.Logs.Errors);
        Assert.Equal("model_hud_0", Global.GetHudDinosaurAsset(GameDinosaur.RAPTOR)!.Name);
        Assert.Equal("model_hud_1", Global.GetHudDinosaurAsset(GameDinosaur.STEGOSAURUS)!.Name);
        Assert.Null(Global.GetHudDinosaurAsset(GameDinosaur.TREX));
        Assert.Equal("model_hud_3", Global.GetHudDinosaurAsset(GameDinosaur.TRICERATOPS)!.Name);
        // 4 is one past the last species and gives null instead of an exception.
        Assert.Null(Global.GetHudDinosaurAsset((GameDinosaur)4));
    }

    /// <summary>
    /// The order is fixed: the world templates, then the park, nursery and lab dinosaurs, each for
    /// species 0 to 3. Some messages differ in case from those of the single loads, such as "Load
    /// HUD" here and "Load Hud" from LoadHud, so the two cannot be matched with the same text.
    /// </summary>
    [Fact]
    public async Task The_full_preload_loads_every_template_and_completes_in_a_later_frame()
    {
        _fx.WriteWorldBundle();
        _fx.WriteSpeciesBundles(0, 1, 2, 3);
        bool done = false;
        Global.Load(() => done = true);
        Assert.False(done);
        Assert.True(await _fx.Until(() => done));

        Assert.Equal(
            [
                "*** Load Resources ***",
                "*** Load Door Successful ***", "*** Load HUD Successful ***", "*** Load Nursery Successful ***", "*** Load DNA Successful ***",
                "*** Load Tools Successful ***", "*** Load Arm Successful ***", "*** Load Gene Successful ***",
                "*** Load World Successful ***",
                "*** Load Hud Dino 0 Successful ***", "*** Load Hud Dino 1 Successful ***", "*** Load Hud Dino 2 Successful ***", "*** Load Hud Dino 3 Successful ***",
                "*** Load HUD Dino Successful ***",
                "*** Load Nursery Dino 0 Successful ***", "*** Load Nursery Dino 1 Successful ***", "*** Load Nursery Dino 2 Successful ***", "*** Load Nursery Dino 3 Successful ***",
                "*** Load Nursery Dino Successful ***",
                "*** Load DNA Dino 0 Successful ***", "*** Load DNA Dino 1 Successful ***", "*** Load DNA Dino 2 Successful ***", "*** Load DNA Dino 3 Successful ***",
                "*** Load Dna Dino Successful ***",
            ],
            _fx.Logs.Info);
        Assert.Empty(_fx.Logs.Errors);
        // Walks the whole enum, so a new GameWorld value that the preload does not fill makes this
        // fail.
        foreach (var gw in Enum.GetValues<GameWorld>())
        {
            Assert.NotNull(Global.GetWorldAsset(gw));
        }

        // The enum's number is also the species bundle's name and the suffix of its models.
        foreach (var gd in Enum.GetValues<GameDinosaur>())
        {
            int n = (int)gd;
            Assert.Equal("model_hud_" + n, Global.GetHudDinosaurAsset(gd)!.Name);
            Assert.Equal("model_nursery_" + n, Global.GetNurseryDinosaurAsset(gd)!.Name);
            Assert.Equal("model_dna_" + n, Global.GetDnaDinosaurAsset(gd)!.Name);
        }

        // The visitor's slots are not filled by the preload; later world-bundle loads still find the bundle.
        Assert.Null(Global.mDnaDinoAsset);
        Assert.Null(Global.mNurseryDinoAsset);
        SceneObject? dialog = null;
        // LoadUI takes a template by name from the world bundle, so the tools model can stand for
        // a dialog.
        Global.LoadUI(Config.AB_MODEL_TOOLS, t => dialog = t);
        Assert.True(await _fx.Until(() => dialog != null));
    }

    /// <summary>
    /// The slot does not remember which species it was asked for: whatever was loaded first is
    /// handed out until the slot is removed. A caller that changes species must therefore empty it
    /// first.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_visitors_dinosaur_slot_is_filled_once_and_answers_every_species_until_emptied(bool lab)
    {
        _fx.WriteSpeciesBundles(1, 2);
        var model = lab ? Config.AB_DINOSAUR_MODEL_DNA : Config.AB_DINOSAUR_MODEL_NURSERY;
        // Sends the request to the lab's or the nursery's slot, so that one test body covers both.
        void Get(int fossil, Action<SceneObject?> cb)
        {
            if (lab)
            {
                Global.GetDnaDinoAsset(fossil, cb);
            }
            else
            {
                Global.GetNurseryDinoAsset(fossil, cb);
            }
        }

        var answers = new List<string?>();
        Get(1, t => answers.Add(t?.Name));
        Assert.Empty(answers); // loads across frames
        Assert.True(await _fx.Until(() => answers.Count == 1));
        Assert.Equal(model + "_1", answers[0]);

        // Filled: species 2 gets the species-1 model at once, and a load completes at once.
        Get(2, t => answers.Add(t?.Name));
        // With the slot filled, the load calls back within the call, reads nothing and logs
        // nothing.
        int loaded = 0;
        if (lab)
        {
            Global.LoadDnaDino(2, () => loaded++);
        }
        else
        {
            Global.LoadNurseryDino(2, () => loaded++);
        }

        Assert.Equal([model + "_1", model + "_1"], answers);
        Assert.Equal(1, loaded);

        if (lab)
        {
            Global.RemoveDnaDinoAsset();
        }
        else
        {
            Global.RemoveNurseryDinoAsset();
        }

        // The slot is empty again, so this request loads across frames and now gets the species 2
        // model.
        Get(2, t => answers.Add(t?.Name));
        Assert.True(await _fx.Until(() => answers.Count == 3));
        Assert.Equal(model + "_2", answers[2]);
        // Only the lab's slot logs its loads; the nursery's fills without a line.
        Assert.Equal(lab ? ["*** Load Dna Dino 1 Successful ***", "*** Load Dna Dino 2 Successful ***"] : [], _fx.Logs.Info);
        Assert.Empty(_fx.Logs.Errors);

        // The other slot and the per-species templates were never touched.
        Assert.Null(lab ? Global.mNurseryDinoAsset : Global.mDnaDinoAsset);
        // TREX is species 2, which was just loaded into the visitor's slot, yet its per-species
        // template is still null.
        Assert.Null(lab ? Global.GetDnaDinosaurAsset(GameDinosaur.TREX) : Global.GetNurseryDinosaurAsset(GameDinosaur.TREX));
    }

    /// <summary>
    /// Unlike the other loads, this one makes an instance in the scene and finishes without any
    /// frame being stepped.
    /// </summary>
    [Fact]
    public void The_development_world_is_made_under_the_entity_manager_object_within_the_call()
    {
        _fx.WriteBundle(GlobalManager.AB_WORLD_TEMP, GlobalManager.AB_MODEL_DOOR_TEST);
        int calls = 0;
        Global.LoadTempWorld(() => calls++);

        Assert.Equal(1, calls);
        Assert.Equal(["*** Load Temp World ***", "*** Load Temp World Successful ***"], _fx.Logs.Info);
        // Exactly one child, under the object that the fixture passed to Global.Init.
        var child = Assert.Single(_fx.EntityManager.Transform.Children);
        Assert.Equal(GlobalManager.AB_MODEL_DOOR_TEST, child.SceneObject.Name);
    }
}
