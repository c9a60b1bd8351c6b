/*
 * Runs one lab create through a client, a loopback relay and the real server, all in this process.
 * The relay forwards each request and notes the action id of each create; while `holding` is true
 * it hangs on a create after the server has already answered it. The test lets the client use up
 * its tries, waits for the unreachable dialog, then clears the flag and presses Retry. The relay's
 * handler and the test body share `holding` and `creates`, so the flag has to change before the
 * button is pressed.
 */
using System.Text.Json;
using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;
using DinoCare.Game.Tests.Net;

namespace DinoCare.Game.Tests.Entities.Lab;

/// <summary>
/// The lab's create against a real server behind a relay that passes the create on (the server makes the
/// dinosaur) but never lets its answer back: the lab does not wait for ever, and the Retry that gets through
/// makes no second dinosaur.
/// </summary>
public sealed class LabCreateFaultTests
{
    [Fact]
    public async Task A_create_whose_answer_never_comes_is_tried_again_then_offers_retry_and_with_two_go_presses_makes_one_dinosaur()
    {
        await using var server = await InProcessServer.StartAsync();
        using var upstream = new HttpClient { BaseAddress = new Uri(server.Address.TrimEnd('/') + "/") };
        bool holding = true;
        var creates = new List<string?>();
        using var relay = new LoopbackHttpServer(async x =>
        {
            using var message = new HttpRequestMessage(new HttpMethod(x.Request.Method), x.Request.Path.TrimStart('/'));
            // Authorization is the one header carried over. The content type goes on the content
            // further down, because HttpClient does not accept content headers among the request
            // headers.
            foreach (var (name, value) in x.Request.Headers)
            {
                if (name.Equals("Authorization", StringComparison.OrdinalIgnoreCase))
                {
                    message.Headers.TryAddWithoutValidation(name, value);
                }
            }

            // A POST gets content even when its body is empty, so that it still goes out with a
            // content type.
            if (x.Request.Body.Length > 0 || x.Request.Method == "POST")
            {
                message.Content = new ByteArrayContent(x.Request.Body);
                message.Content.Headers.TryAddWithoutValidation("Content-Type", "application/json");
            }

            using var answer = await upstream.SendAsync(message, x.Stopping);
            var body = await answer.Content.ReadAsByteArrayAsync(x.Stopping);
            if (x.Request.Path.Contains(Config.API_DINOSAUR_CREATE, StringComparison.Ordinal))
            {
                using var sent = JsonDocument.Parse(x.Request.Body);
                // The relay's handler adds to the list outside the test's own flow, so the add is
                // locked.
                lock (creates)
                {
                    creates.Add(sent.RootElement.TryGetProperty("action_id", out var id) ? id.GetString() : null);
                }

                if (holding)
                {
                    await x.HangAsync();
                    return;
                }
            }

            await x.RespondAsync((int)answer.StatusCode, body, ("Content-Type", "application/json"));
        });
        // Two retry delays mean one first try and two more, the 3 tries of the log line asserted
        // below. The short timeout keeps the wait for the dialog brief.
        var launch = LaunchSettings.DEFAULT.WithServer(relay.BaseAddress) with { AnswerTimeout = 0.5f, RetryDelays = [0.05f, 0.05f] };
        using var lab = new LabFixture(launch: launch);
        // The default resources are static and so shared with other tests; the old ones are kept
        // here and put back in the finally block, even when an assertion fails.
        var store = BuiltInResources.Default;
        BuiltInResources.SetDefault(new BuiltInResources(Data.BuiltStore.Root));
        try
        {
            UiSystem.For(lab.Host.Runtime).Fonts = new FontLibrary(Repository.Fonts);
            new SceneObject("Scene", lab.Host.Runtime).AddComponent<UIManager>();
            bool ready = false;
            // The home page is asked for inside the login's callback, so `ready` turns true only
            // once both have answered.
            HttpHelper.Login("lab-1", server.HostToken("lab-1"), () => HttpHelper.HomePage(() => ready = true));
            Assert.True(await lab.Until(() => ready));
            var dna = new SceneObject("ui_dna", lab.Host.Runtime).AddComponent<UIDna>();
            lab.Global.mDnaDinoAsset = SceneObject.CreateTemplate("model_dna_2");
            lab.Machine.Init(dna);
            lab.Machine.RefreshStatus(0);

            lab.Machine.RefreshStatus(6);
            Assert.True(lab.Machine.IsCreatePending);
            // The create is already pending, so these presses must add nothing to `creates`; the
            // count of 4 at the end proves it.
            dna.OnGoButtonClick();
            dna.OnGoButtonClick();
            lab.Machine.RefreshStatus(6); // a second success while the first is pending sends nothing

            Assert.True(await lab.Until(() => UIUnreachable.IsShown), string.Join("\n", lab.Logs.All));
            Assert.Contains("create: no answer after 3 tries", lab.Logs.Errors);
            Assert.False(lab.View.HasDinosaur());
            // Running out of tries does not end the create: it stays pending, and Retry sends it
            // again under the same action id.
            Assert.True(lab.Machine.IsCreatePending);

            holding = false;
            UIManager.Instance!.GetDialog(UIUnreachable.UI_UNREACHABLE)!.GetComponent<UIUnreachable>()!.OnRetryButtonClick();
            Assert.True(await lab.Until(() => lab.View.HasDinosaur()), string.Join("\n", lab.Logs.All));
            Assert.False(lab.Machine.IsCreatePending);
            dna.OnGoButtonClick();
            dna.OnGoButtonClick();

            // Four tries reached the server with one action id; the last got the first one's answer, not a refusal.
            Assert.Equal(4, creates.Count);
            Assert.Single(creates.Distinct());
            Assert.Equal(32, creates[0]!.Length);
            Assert.Contains("DnaController: the create " + creates[0] + " is still pending; not sent again", lab.Logs.Info);
            Assert.DoesNotContain(lab.Logs.Errors, l => l.Contains("refused", StringComparison.Ordinal));
            Assert.Equal(lab.View.GetDinosaur(0, 0)!.id, lab.View.GetMyDinosaur()!.dinosaur_id);
        }
        finally
        {
            BuiltInResources.SetDefault(store);
        }
    }
}
