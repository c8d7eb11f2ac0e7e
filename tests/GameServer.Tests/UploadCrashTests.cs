/*
 * Kills a server in the middle of an upload and compares its files with its records after a
 * restart. HalfBody keeps the request unfinished: it promises more bytes than it sends, signals
 * the test through one task source and then waits on the test's token. The test waits for that
 * signal and for bytes on disk, kills the process, releases the body and starts a second server on
 * the same folder. With that server running, it reads the record table straight from the SQLite
 * file.
 */
using System.Net;
using Gridbots.Game.Net.Service;
using Gridbots.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Gridbots.Server.Tests;

/// <summary>An upload whose server is killed half-way: after a restart, every file in the folder has its record.</summary>
public sealed class UploadCrashTests
{
    // Sends part of a body, then holds the request open until the server goes away.
    private sealed class HalfBody(TaskCompletionSource sent, CancellationToken hold) : HttpContent
    {
        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            await stream.WriteAsync(new byte[512 * 1024]);
            await stream.FlushAsync();
            // Only now may the test go on: half the body has been written and flushed.
            sent.TrySetResult();
            await Task.Delay(TimeSpan.FromSeconds(30), hold);
        }

        protected override bool TryComputeLength(out long length)
        {
            // Twice the 524,288 bytes that are written, so the server is still owed the other half
            // when it is killed.
            length = 1024 * 1024;
            return true;
        }
    }

    [Fact]
    public async Task AnUploadCutOffByAKillLeavesNoFileWithoutItsRecord()
    {
        using var data = new TempFolder();
        string folder = data.Path, files = data.File("record-files");
        try
        {
            var server = ServerProcess.Start(folder, null);
            var player = await new Http(server.Address).NewPlayerAsync();
            var sent = new TaskCompletionSource();
            using var hold = new CancellationTokenSource();
            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
            using var request = new HttpRequestMessage(HttpMethod.Post, server.Address + ServiceProtocolTexts.ServicePrefix + ServiceProtocolTexts.FilePathPrefix + "big.bin")
            {
                Content = new HalfBody(sent, hold.Token),
            };
            request.Headers.Add(ServiceProtocolTexts.ApplicationIdHeader, "gridbots");
            request.Headers.Add(ServiceProtocolTexts.SessionHeader, player.Token);
            var upload = client.SendAsync(request);
            await sent.Task.WaitAsync(TimeSpan.FromSeconds(20));
            // The signal only tells that the client has sent its half. The server may not have
            // stored any of it yet, so the folder is polled until a file holds at least one byte.
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (!(Directory.Exists(files) && Directory.EnumerateFiles(files).Any(f => new FileInfo(f).Length > 0)) && DateTime.UtcNow < deadline)
                await Task.Delay(20);
            // Without a file here the final check could pass over an empty folder and prove
            // nothing.
            Assert.True(Directory.EnumerateFiles(files).Any(), "the upload wrote nothing before the kill");
            server.Kill();
            server.Dispose();
            await hold.CancelAsync();
            // The lost connection or the cancelled wait may surface first, so any exception type
            // will do.
            await Assert.ThrowsAnyAsync<Exception>(() => upload);

            using (ServerProcess.Start(folder, null))
            {
                await using var database = new SqliteDatabase(Path.Combine(folder, "gridbots.db"));
                var known = await database.ReadAsync(sql => sql.QueryAsync("SELECT name FROM record_files", r => r.GetString(0)));
                // The check runs one way: a file needs a row, while a half-written file that is
                // gone after the restart passes too.
                Assert.All(Directory.EnumerateFiles(files), f => Assert.Contains(Path.GetFileName(f), known));
            }
        }
        finally
        {
            // The database's pooled connections let go of its file before the folder is deleted.
            SqliteConnection.ClearAllPools();
        }
    }
}
