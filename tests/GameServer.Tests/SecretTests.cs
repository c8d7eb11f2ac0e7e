/*
 * Checks where secrets end up: in database columns, the log, the outbox file and the server's
 * options. Each test starts its own server on a temporary folder, drives it over HTTP, then reads
 * the database, the log lines or the outbox directly. Codes and reset tokens are taken from the
 * outbox and then used, which shows that the value searched for elsewhere was the live one.
 * Servers are recorded when started so that clean-up can stop them before the folder goes; a
 * restart within a test reuses the same folder and database.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;
using Gridbots.Server.Game;
using Gridbots.Server.Hosting;
using Gridbots.Server.Records;
using Gridbots.Server.Storage;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Gridbots.Server.Tests;

/// <summary>What a copy of the database, the log or the process list gives away: no usable secret.</summary>
public sealed class SecretTests : IAsyncLifetime
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// The servers still running; StartAsync adds to it, and StopAsync takes out what it disposes.
    /// </summary>
    private readonly List<GameServerApp> _apps = new();

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var app in _apps) await app.DisposeAsync();
        // Pooled SQLite connections keep the database file open after the servers stop, which can
        // block deleting the folder, so the pools are cleared first.
        SqliteConnection.ClearAllPools();
        _folder.Dispose();
    }

    /// <summary>
    /// Null stands for SQLite, whose file lies in the temporary folder; for PostgreSQL the test
    /// gets a newly created database.
    /// </summary>
    private async Task<string?> DatabaseAsync(string backend) => backend == Backends.Postgres ? await Backends.CreatePostgresDatabaseAsync() : null;

    private async Task<GameServerApp> StartAsync(string? postgres, LineKeeper? log = null)
    {
        // Port 0 lets the system pick a free port; the tests read the real one from the app's
        // address. The data folder is the same for each start within a test, so a second start
        // finds the first one's files.
        var options = new ServerOptions { Urls = "http://127.0.0.1:0", DataFolder = _folder.Path, HashIterations = 1000, PostgresConnection = postgres };
        var app = await GameServerApp.StartAsync(log == null ? options : LineKeeper.Options(log, options));
        _apps.Add(app);
        return app;
    }

    private async Task StopAsync(GameServerApp app)
    {
        // Taken off the list first, so that the final clean-up does not dispose the same server
        // again.
        _apps.Remove(app);
        await app.DisposeAsync();
    }

    /// <summary>The outbox's lines for one address, oldest first.</summary>
    private List<string> Outbox(string to)
    {
        string path = _folder.File("outbox.log");
        // No message has been written yet, which counts as an empty outbox.
        if (!File.Exists(path)) return [];
        return File.ReadAllLines(path).Select(l => JsonNode.Parse(l)!).Where(n => (string?)n["to"] == to).Select(n => (string)n["text"]!).ToList();
    }

    /// <summary>
    /// Finds a code or token in a message by its shape. "Code 123456." splits into "Code", "123456"
    /// and an empty piece, and length 6 picks "123456"; decimal digits pass the hex test too. It
    /// throws if no piece fits.
    /// </summary>
    private static string LastWord(string text, int length) =>
        text.Split(' ', '.').Last(w => w.Length == length && w.All(char.IsAsciiHexDigit));

    [Theory, InlineData(Backends.Sqlite), PostgresData]
    public async Task NoStoredColumnHoldsTheDeviceOrTheCodeOfAnAccount(string backend)
    {
        var app = await StartAsync(await DatabaseAsync(backend));
        var http = new Http(app.Address);
        string device = "device-" + Guid.NewGuid().ToString("N"), code = "code-" + Guid.NewGuid().ToString("N")[..8];
        string name = "d" + Guid.NewGuid().ToString("N")[..10];
        var created = await http.PostAsync(GameServerRoutes.Registration, new Dictionary<string, object?>
        {
            [GameWireKeys.Name] = name, [GameWireKeys.Password] = "pw-1", [GameWireKeys.Device] = device, [GameWireKeys.Code] = code,
            [GameWireKeys.StartingBalance] = 10,
        });
        Assert.Equal("0", created.Text);
        var player = await http.LoginAsync(name, "pw-1");
        // A second device and code replace the first, so that the binding route is covered as well
        // as registration.
        string device2 = "device-" + Guid.NewGuid().ToString("N"), code2 = "code-" + Guid.NewGuid().ToString("N")[..8];
        var bound = await http.PostAsync(GameServerRoutes.DeviceBinding, new Dictionary<string, object?>
        {
            [GameWireKeys.UserId] = player!.UserId, [GameWireKeys.Name] = name, [GameWireKeys.Password] = "pw-1",
            [GameWireKeys.Device] = device2, [GameWireKeys.Code] = code2,
        }, player.Token);
        Assert.Equal("0", bound.Text);

        // Selects every column and turns each into text, so a column added to the table later is
        // checked without changing this test.
        var columns = await app.Database.ReadAsync(sql => sql.QueryAsync("SELECT * FROM accounts WHERE name = @n",
            r => Enumerable.Range(0, r.FieldCount).Select(i => r.IsDBNull(i) ? "" : Convert.ToString(r.GetValue(i))!).ToList(), ("@n", name)));
        // Exactly one account row is expected, and neither the first nor the replaced pair may
        // appear in any of its values, even as part of a longer text.
        Assert.All(Assert.Single(columns), value =>
        {
            foreach (var secret in new[] { device, code, device2, code2 }) Assert.DoesNotContain(secret, value);
        });
        // The account still works after the binding, so the columns checked belong to a usable
        // login.
        Assert.NotNull(await http.LoginAsync(name, "pw-1"));
    }

    [Theory, InlineData(Backends.Sqlite), PostgresData]
    public async Task ACodesStoredHashIsNotReversedWithoutTheServerSecretWhichOutlastsARestart(string backend)
    {
        string? postgres = await DatabaseAsync(backend);
        var app = await StartAsync(postgres);
        string target = "+44 20 " + Random.Shared.Next(1000, 9999);
        var client = new RecordClient(app.Address);
        Assert.Equal(200, (await client.PostAsync(ServiceProtocolTexts.CodeRequestPath, new JsonObject { [ServiceProtocolTexts.FileRecordTargetKey] = target })).Status);
        string stored = (string)(await app.Database.ReadAsync(sql => sql.ScalarAsync("SELECT code_hash FROM record_codes WHERE target = @t", ("@t", target))))!;

        // Every six-digit code, hashed as anyone can: none gives the stored text.
        for (int n = 0; n < 1_000_000; n++)
        {
            // Builds the plain hash of target and code with no secret mixed in. D6 pads with
            // zeros, so 7 becomes "000007" and the loop covers all six-digit codes.
            string guess = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes($"{target}:{n:D6}")));
            Assert.False(guess == stored, $"the code {n:D6} was found from the stored hash");
        }

        await StopAsync(app);
        // The secret lies in the data folder, not in the database. The second start uses the same
        // folder and must read it back, or the code issued before the restart could no longer be
        // checked.
        Assert.True(File.Exists(_folder.File("server-secret")));
        app = await StartAsync(postgres);
        // The code itself can only come from the outbox, since the table holds just its hash.
        string code = LastWord(Assert.Single(Outbox(target)), 6);
        var check = await new RecordClient(app.Address).PostAsync(ServiceProtocolTexts.CodeCheckPathPrefix + code,
            new JsonObject { [ServiceProtocolTexts.FileRecordTargetKey] = target });
        Assert.Equal(200, check.Status);
    }

    [Fact]
    public async Task ResetTokensAndCodesGoToTheOutboxAndNeverToTheLog()
    {
        var log = new LineKeeper();
        var app = await StartAsync(null, log);
        var client = new RecordClient(app.Address);
        string email = $"ada-{Guid.NewGuid():N}@example.com", target = "+1 555 " + Random.Shared.Next(1000, 9999);
        var user = await client.SignUpAsync(password: "old-Pa55", extra: new JsonObject { [ServiceWireTexts.EmailKey] = email });

        Assert.Equal(200, (await client.PostAsync(ServiceProtocolTexts.PasswordResetPath, new JsonObject { [ServiceWireTexts.EmailKey] = email })).Status);
        Assert.Equal(200, (await client.PostAsync(ServiceProtocolTexts.EmailRequestPath, new JsonObject { [ServiceWireTexts.EmailKey] = email })).Status);
        Assert.Equal(200, (await client.PostAsync(ServiceProtocolTexts.CodeRequestPath, new JsonObject { [ServiceProtocolTexts.FileRecordTargetKey] = target })).Status);

        // Two messages go to this address, oldest first: the password reset, then the e-mail
        // request. That is why the token is read from the first one.
        var mail = Outbox(email);
        Assert.Equal(2, mail.Count);
        string token = LastWord(mail[0], 48), code = LastWord(Assert.Single(Outbox(target)), 6);
        // The addresses are searched for along with the token and the code, so a log line naming
        // only the recipient fails too.
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains(email) || l.Text.Contains(target) || l.Text.Contains(token) || l.Text.Contains(code));
        // Using the token and the code proves they were the real ones; a wrongly parsed value
        // would have been missing from the log for no useful reason.
        Assert.Equal(200, (await client.PostAsync(ServiceProtocolTexts.PasswordResetCompletePath,
            new JsonObject { [ServiceProtocolTexts.ResetTokenKey] = token, [ServiceWireTexts.PasswordKey] = "new-Pa55" })).Status);
        Assert.Equal(200, (await client.LoginAsync((string)user[ServiceWireTexts.UserNameKey]!, "new-Pa55")).Status);
        Assert.Equal(200, (await client.PostAsync(ServiceProtocolTexts.CodeCheckPathPrefix + code,
            new JsonObject { [ServiceProtocolTexts.FileRecordTargetKey] = target })).Status);
    }

    [Theory, InlineData(Backends.Sqlite), PostgresData]
    public async Task FiveWrongTriesCloseACodeAlsoWhenTheyRace(string backend)
    {
        var app = await StartAsync(await DatabaseAsync(backend));
        var client = new RecordClient(app.Address);
        string target = "+49 30 " + Random.Shared.Next(1000, 9999);
        Assert.Equal(200, (await client.PostAsync(ServiceProtocolTexts.CodeRequestPath, new JsonObject { [ServiceProtocolTexts.FileRecordTargetKey] = target })).Status);
        string code = LastWord(Assert.Single(Outbox(target)), 6);
        // The first 39 codes other than the right one. If the code is 000005, these are 000000 to
        // 000039 without it.
        var wrong = Enumerable.Range(0, 1_000_000).Select(n => n.ToString("D6")).Where(c => c != code).Take(39);

        var replies = await Task.WhenAll(wrong.Select(guess => Task.Run(() => client.PostAsync(ServiceProtocolTexts.CodeCheckPathPrefix + guess,
            new JsonObject { [ServiceProtocolTexts.FileRecordTargetKey] = target }))));

        Assert.All(replies, r => Assert.Equal(400, r.Status));
        long tries = Convert.ToInt64(await app.Database.ReadAsync(sql => sql.ScalarAsync("SELECT attempts FROM record_codes WHERE target = @t", ("@t", target))));
        // Of 39 racing guesses only five are counted. Lost updates would leave fewer, and counting
        // past the limit would leave more.
        Assert.Equal(5, tries);
        // Even the right code is refused now, which shows the code is closed and not merely that
        // the guesses were wrong.
        Assert.Equal(400, (await client.PostAsync(ServiceProtocolTexts.CodeCheckPathPrefix + code,
            new JsonObject { [ServiceProtocolTexts.FileRecordTargetKey] = target })).Status);
    }

    /// <summary>
    /// The third row sets two sources at once: the command line wins over the environment.
    /// </summary>
    [Theory]
    [InlineData("--db-file", null, "from the file")]
    [InlineData(null, "from the environment", "from the environment")]
    [InlineData("--db", "from the environment", "from the command line")]
    public void TheDatabaseConnectionCanComeFromAFileOrTheEnvironment(string? option, string? environment, string expected)
    {
        string file = _folder.File("connection");
        // The file ends in a newline that the expected value lacks, so parsing has to strip it.
        File.WriteAllText(file, "from the file\n");
        string[] args = option switch
        {
            "--db-file" => ["--db-file", file],
            "--db" => ["--db", "from the command line"],
            _ => [],
        };
        // The environment is passed in as a lookup function, so the test does not alter the
        // variables of the process.
        var options = ServerOptions.Parse(args, name => name == ServerOptions.ConnectionVariable ? environment : null);
        Assert.Equal(expected, options.PostgresConnection);
    }

    [Theory, InlineData(Backends.Sqlite), PostgresData]
    public async Task ADatabaseOfTheFormerSchemaIsConvertedAtStart(string backend)
    {
        string? postgres = await DatabaseAsync(backend);
        string email = $"Bo-{Guid.NewGuid():N}@Example.com";
        // Opens the very database the server will use later: the same PostgreSQL connection, or
        // the SQLite file in the data folder. The block closes it before the server starts.
        await using (IDatabase old = postgres != null ? new PostgresDatabase(postgres) : new SqliteDatabase(_folder.File("gridbots.db")))
        {
            var seed = GameSeed.Load(Path.Combine(AppContext.BaseDirectory, "seed.json"));
            // Only the first two game migrations and the first record migration run, which leaves
            // the older tables for the server to convert.
            await MigrationRunner.RunAsync(old, GameSchema.Group, GameSchema.Migrations(seed, null!).Take(2).ToList());
            await MigrationRunner.RunAsync(old, RecordSchema.Group, RecordSchema.Migrations(null!).Take(1).ToList());
            await old.InTransactionAsync(async sql =>
            {
                string[] accounts = ["a1", "a2", "a3"];
                // Three accounts: a1 has a mixed-case address, a2 the same address in upper case
                // and a3 none. Each has its device and code in plain text.
                for (int i = 0; i < accounts.Length; i++)
                    await sql.ExecuteAsync("INSERT INTO accounts (id, name, password_hash, nickname, device, code, created_at, email) VALUES (@id, @n, 'x', @n, @d, @c, @t, @e)",
                        ("@id", accounts[i]), ("@n", "name-" + i), ("@d", "device-" + i), ("@c", "code-" + i), ("@t", 100 + i),
                        ("@e", i == 0 ? email : i == 1 ? email.ToUpperInvariant() : null));
                // Two roles share the name "crew", which the older tables allow: r0 at position 0
                // and r1 at position 1.
                for (int i = 0; i < 2; i++)
                    await sql.ExecuteAsync("INSERT INTO records (table_name, id, data, access, created_at, updated_at, position) VALUES (@t, @id, @d, NULL, 'c', 'c', @p)",
                        ("@t", ServiceWireTexts.RoleTable), ("@id", "r" + i), ("@d", """{"name":"crew"}"""), ("@p", i));
                // A code still open for five minutes, stored as a plain hash of target and code,
                // with no server secret.
                await sql.ExecuteAsync("INSERT INTO record_codes (target, code_hash, state, attempts, expires_at) VALUES ('+1 555 0100', @h, 'sent', 0, @e)",
                    ("@h", Convert.ToHexString(SHA256.HashData("+1 555 0100:123456"u8))), ("@e", DateTimeOffset.UtcNow.AddMinutes(5).ToUnixTimeSeconds()));
                return 0;
            });
        }

        // Starting the server runs the remaining migrations over the rows above.
        var app = await StartAsync(postgres);

        var devices = await app.Database.ReadAsync(sql => sql.QueryAsync("SELECT device, code, device_hash FROM accounts ORDER BY id",
            r => (Device: r.IsDBNull(0) ? null : r.GetString(0), Code: r.IsDBNull(1) ? null : r.GetString(1), Hash: r.IsDBNull(2) ? null : r.GetString(2))));
        // The plain device and code are gone, and a hash that does not contain the device text has
        // taken their place.
        Assert.All(devices, d => Assert.True(d.Device == null && d.Code == null && d.Hash != null && !d.Hash.Contains("device"), d.ToString()));
        var roles = await app.Database.ReadAsync(sql => sql.QueryAsync("SELECT data FROM records WHERE table_name = @t ORDER BY position",
            r => (string)JsonNode.Parse(r.GetString(0))![ServiceWireTexts.RoleNameKey]!, ("@t", ServiceWireTexts.RoleTable)));
        // The first role keeps its name; the second gets "~" and its own id added, so that both
        // rows survive with different names.
        Assert.Equal(["crew", "crew~r1"], roles);
        var keys = await app.Database.ReadAsync(sql => sql.QueryAsync("SELECT email_key FROM accounts ORDER BY id", r => r.IsDBNull(0) ? null : r.GetString(0)));
        // The first account gets the lower-case key. The second would collide with it and gets
        // none, and the third has no address.
        Assert.Equal([email.ToLowerInvariant(), null, null], keys);
        var client = new RecordClient(app.Address);
        Assert.Equal(409, (await client.PostAsync(ServiceProtocolTexts.RolesPath, new JsonObject { [ServiceWireTexts.RoleNameKey] = "crew" })).Status);
        // A code issued before the conversion must still be accepted, although it was hashed the
        // older way.
        Assert.Equal(200, (await client.PostAsync(ServiceProtocolTexts.CodeCheckPathPrefix + "123456",
            new JsonObject { [ServiceProtocolTexts.FileRecordTargetKey] = "+1 555 0100" })).Status);
    }
}
