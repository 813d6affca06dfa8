/*
 * Serves the fixture's packed server tree over loopback HTTP and fetches from it with the engine's
 * own client, following the path from version manifest to level bundle. A second test runs the
 * serve command itself on a worker task, waits for its address line and cancels it.
 */
using Boltwork.Content.Packing;
using Boltwork.Content.Serving;
using Boltwork.Engine.Bundles;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Net;
using Boltwork.Game;

namespace Boltwork.Content.Tests.Packing;

/// <summary>A packed server tree served from 127.0.0.1 and read over HTTP as the game reads it.</summary>
[Collection(PackedTreesCollection.Name)]
public class ContentServerTests(PackedTrees trees)
{
    [Fact]
    public void TheLoopbackServerServesAPackedServerTree()
    {
        var files = new StaticFileHandler(trees.Server);
        using var server = new LocalHttpServer(files.Handle);
        using var host = new HeadlessHost();
        string folder = "/" + FilePath.GetServerContentFolder("1.6.2") + "/";

        // The request advances only while the host is stepped, so Fetch steps until it is done and
        // then insists on success and a Date header.
        byte[] Fetch(string name)
        {
            var op = host.Runtime.Http.Get(server.Url(folder + name), 10);
            Assert.True(host.StepNetworkUntil(() => op.IsDone));
            Assert.True(op.Result == HttpResult.Success, op.Error);
            Assert.NotNull(op.Headers["Date"]);
            return op.Body;
        }

        // The manifest comes first because the level bundle's file name is built from the version
        // recorded in it.
        var stored = Fetch(FilePath.GetEncryptName_VersionManifest());
        Assert.True(ManifestText.TryParse(System.Text.Encoding.UTF8.GetString(EncryptTools.DecryptBytes(stored)!), out var version, out string error), error);
        var levels = version!.bundles[ManifestKey.Level];
        var bundle = Fetch("gamelevels/" + FilePath.GetEncryptName_Levels(levels.version));
        // The digest is taken over the bytes as served, before they are decrypted.
        Assert.Equal(levels.md5, EncryptTools.GetMD5Hash(bundle));
        Assert.True(BundleReader.TryRead(EncryptTools.DecryptBytes(bundle)!, out var contents, out error), error);
        Assert.Equal(3, contents!.Assets.Count(a => a.Kind == BundleAssetKind.Text));

        // A missing file must end as a protocol error with status 404, not as a request that never
        // finishes.
        var missing = host.Runtime.Http.Get(server.Url(folder + "gamelevels/nothing"), 10);
        Assert.True(host.StepNetworkUntil(() => missing.IsDone));
        Assert.Equal((HttpResult.ProtocolError, 404), (missing.Result, missing.StatusCode));
    }

    [Fact]
    public async Task ServePrintsItsAddressAndStopsWhenAsked()
    {
        using var stop = new CancellationTokenSource();
        var output = new LineSignal();
        var command = new ServeCommand(stop.Token);
        Assert.True(command.Options.TryParse(new[] { "--root", trees.Server }, "serve", out var args, out string error), error);
        // Run does not return until the token is cancelled, so it needs a task of its own.
        var run = Task.Run(() => command.Run(args, output));
        Assert.True(output.FirstLine.Wait(TimeSpan.FromMinutes(1)), "no address printed");
        Assert.Matches(@"^serving .* at http://127\.0\.0\.1:\d+/ \(Ctrl\+C stops\)$", output.Lines[0]);
        stop.Cancel();
        Assert.Equal(0, await run);
    }

    /// <summary>A writer that keeps its lines and says when the first one came.</summary>
    private sealed class LineSignal : StringWriter
    {
        public ManualResetEventSlim FirstLine { get; } = new();
        public List<string> Lines { get; } = new();

        /// <summary>
        /// Only this overload records a line and sets the signal.
        /// </summary>
        public override void WriteLine(string? value)
        {
            // The line is added before the signal is set, so Lines[0] exists once the waiting test
            // wakes.
            lock (Lines) Lines.Add(value ?? "");
            FirstLine.Set();
        }
    }
}
