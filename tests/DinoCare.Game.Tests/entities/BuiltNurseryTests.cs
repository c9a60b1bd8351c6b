/*
 * Takes the four species one after another through a full nursery visit with built content:
 * creation, a double tap, every toy, an accepted treat and a refused one. One fixture serves all
 * four rounds, so each round first clears the previous dinosaur and its asset, and the log is
 * judged once at the end for all of them.
 */
using DinoCare.Content.Props;
using DinoCare.Engine.Animation;

namespace DinoCare.Game.Tests.Entities;

/// <summary>The nursery dinosaur of every species made from the builder's own bundles and tables, the way the nursery screen makes it.</summary>
public sealed class BuiltNurseryTests : IDisposable
{
    private readonly NurseryFixture _n = new();

    public void Dispose() => _n.Dispose();

    [Fact]
    public async Task Each_built_species_comes_plays_every_toy_eats_a_treat_and_refuses_one_with_one_callback_each_and_no_error_or_warning()
    {
        _n.UseBuiltContent();
        var fern = new NurseryPropModel { id = NurseryFixture.Fern };
        for (int fossil = 0; fossil < 4; fossil++)
        {
            // Both calls are needed for a fresh start: the first drops the dinosaur, the second
            // its loaded model, so the next create has to load the new species. In the first round
            // there is nothing to drop.
            _n.Entities.ReleaseNurseryDinosaur();
            _n.Global.RemoveNurseryDinoAsset();
            // The genes run 0, 1, 2, 0 over the four species, and only the first makes the special
            // entrance.
            _n.Entities.CreateNurseryDinosaur(fossil, fossil % 3, isSpecial: fossil == 0);
            Assert.True(await _n.Host.StepUntilAsync(() => _n.Entities.mNurseryEntity != null, TimeSpan.FromSeconds(30)));
            var dino = _n.Entities.mNurseryEntity!;
            Assert.Equal((_n.Data.GetFossil(fossil), 3f), (dino.Prefix, dino.Transform.LocalScale.X));

            _n.Entities.OnNurseryDoubleClick();
            // The limits count steps: at 60 a second, 60 * 30 allows 30 s to reach the
            // interaction.
            Assert.True(_n.Host.StepUntil(() => dino.mStatus == DinoNurseryStatus.Interact, 60 * 30), dino.Prefix + " " + dino.mStatus);
            Assert.True(_n.Host.StepUntil(() => dino.mStatus == DinoNurseryStatus.Normal, 60 * 60), dino.Prefix + " " + dino.mStatus);

            var calls = new List<NurseryPropModel?>();
            foreach (var id in PropIds.Toys)
            {
                var toy = new NurseryPropModel { id = id };
                _n.Entities.PlayToy(toy, calls.Add);
                var machine = dino.mDummyToy!.GetComponent<AnimationStateMachine>()!;
                // The toy's state machine is told the species by a flag made from the prefix, such
                // as isRex.
                Assert.True(machine.GetBool("is" + dino.Prefix));
                Assert.True(_n.Host.StepUntil(() => calls.Count > 0, 60 * 60), dino.Prefix + " " + dino.mStatus);
                Assert.Equal([toy], calls);
                calls.Clear();
            }

            foreach (var (treat, refused) in new[] { (new NurseryPropModel { id = NurseryFixture.Meat }, false), (fern, true) })
            {
                _n.Entities.EatTreat(treat, refused, calls.Add);
                Assert.True(_n.Host.StepUntil(() => calls.Count > 0, 60 * 60), dino.Prefix + " " + dino.mStatus);
                // The extra 5 s would let a second callback show up in the list before it is
                // compared.
                _n.Run(5f);
                Assert.Equal([treat], calls);
                Assert.Null(dino.mTreat);
                calls.Clear();
            }

            _n.Entities.ResetNurseryStatus();
        }

        Assert.Empty(_n.Logs.Errors);
        Assert.Empty(_n.Logs.Warnings);
    }
}
