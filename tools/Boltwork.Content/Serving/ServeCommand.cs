using System.Net.Sockets;
using Boltwork.Engine.Hosting;

namespace Boltwork.Content.Serving;

/// <summary>
/// `content serve --root DIR [--port N]`: serves a server tree from 127.0.0.1 (GET and HEAD,
/// nothing outside DIR), printing its address and then one line per request, until Ctrl+C (or SIGTERM).
/// Point the game's content host at the address; a packed server tree lies under
/// "Android/{version folder}" of DIR.
/// </summary>
public sealed class ServeCommand : IContentCommand
{
    private readonly CommandOption<string?> m_Root;
    private readonly CommandOption<int> m_Port;
    private readonly CancellationToken m_Stop;

    public ServeCommand() : this(CancellationToken.None) { }

    /// <summary>A command that stops when <paramref name="stop"/> is cancelled as well as on Ctrl+C (tests).</summary>
    internal ServeCommand(CancellationToken stop)
    {
        m_Stop = stop;
        m_Root = Options.Path("--root", "DIR", "the folder served (a server tree's root)").Required();
        m_Port = Options.Int("--port", "N", "the port (default: a free one)", fallback: 0, min: 0, max: 65535).HideDefault();
    }

    public string Name => "serve";
    public string Summary => "serves a folder from 127.0.0.1 as the content server (GET and HEAD) and prints its address";
    public CommandOptions Options { get; } = new();

    public int Run(CommandArgs args, TextWriter output)
    {
        string root = args.Get(m_Root)!;
        if (!Directory.Exists(root)) { output.WriteLine($"{root}: no such folder"); return 1; }
        var log = TextWriter.Synchronized(output);
        var files = new StaticFileHandler(root);
        LocalHttpServer server;
        try
        {
            server = new LocalHttpServer(request =>
            {
                var answer = files.Handle(request);
                log.WriteLine($"{request.Method} {request.Path} {answer.Status}");
                return answer;
            }, args.Get(m_Port));
        }
        catch (SocketException e)
        {
            output.WriteLine($"cannot listen on 127.0.0.1:{args.Get(m_Port)}: {e.Message}");
            return 1;
        }
        using (server)
        {
            using var stopped = new ManualResetEventSlim();
            ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; stopped.Set(); };
            Console.CancelKeyPress += onCancel;
            using var registration = m_Stop.Register(stopped.Set);
            // A server started in the background (where Ctrl+C cannot reach) stops cleanly on SIGTERM.
            using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(
                System.Runtime.InteropServices.PosixSignal.SIGTERM, context => { context.Cancel = true; stopped.Set(); });
            log.WriteLine($"serving {files.Root} at {server.Url()} (Ctrl+C stops)");
            stopped.Wait();
            Console.CancelKeyPress -= onCancel;
        }
        return 0;
    }
}
