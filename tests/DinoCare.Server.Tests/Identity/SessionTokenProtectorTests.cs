/*
 * Checks that SessionTokenProtector ties a stored token to its visitor and its secret, and that
 * the server uses it for what it writes. The first test calls Protect and Unprotect directly; the
 * second logs in through a running server, reads the raw column beside it, then has a twin server
 * verify a signature from that same row.
 */
using DinoCare.Server.Identity;
using DinoCare.Server.Tests.TestSupport;
using Microsoft.Data.Sqlite;

namespace DinoCare.Server.Tests.Identity;

public sealed class SessionTokenProtectorTests
{
    private static readonly byte[] Secret = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();

    [Fact]
    public void A_protected_token_reads_back_only_for_its_visitor_and_unaltered()
    {
        var p = new SessionTokenProtector(Secret);
        var stored = p.Protect("ann", "0123456789abcdef0123456789abcdef0123456789abcdef");
        // The token is one 16 character run three times over, so finding a single run would
        // already reveal a partial leak.
        Assert.DoesNotContain("0123456789abcdef", stored, StringComparison.Ordinal);
        Assert.Equal("0123456789abcdef0123456789abcdef0123456789abcdef", p.Unprotect("ann", stored));
        Assert.Null(p.Unprotect("bob", stored));
        Assert.Null(new SessionTokenProtector([.. Secret.Reverse()]).Unprotect("ann", stored));
        // Swaps in a letter sure to differ, keeping the length and the "v1." prefix.
        var flipped = stored[..^2] + (stored[^2] == 'A' ? 'B' : 'A') + stored[^1];
        Assert.Null(p.Unprotect("ann", flipped));
        // A malformed payload gives null, not an exception.
        Assert.Null(p.Unprotect("ann", "v1.%%%"));
        // Without the prefix the value is returned unchanged.
        Assert.Equal("plain-token-from-an-older-row", p.Unprotect("ann", "plain-token-from-an-older-row"));
    }

    [Fact]
    public async Task The_database_never_holds_a_signing_token_in_clear_and_signed_requests_still_work()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        var ann = await server.LoginAsync("ann");

        await using (var connection = new SqliteConnection($"Data Source={server.Options.Database};Mode=ReadOnly"))
        {
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            command.CommandText = "SELECT session_token FROM visitors WHERE user_id = 'ann'";
            var stored = (string)(await command.ExecuteScalarAsync())!;
            Assert.StartsWith("v1.", stored, StringComparison.Ordinal);
            Assert.DoesNotContain(ann.Token, stored, StringComparison.Ordinal);
        }

        // A second server over the same database (a fresh memory of sessions) still checks ann's signatures.
        await using var other = await server.StartTwinAsync();
        (await new Visitor(other, ann.UserId, ann.Token, 3).GetUserAsync()).ShouldSucceed();
    }
}
