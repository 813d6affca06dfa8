using Boltwork.Engine.Hosting;

namespace Boltwork.Dev;

/// <summary>
/// One developer-console command: `boltwork dev NAME args…`. Commands are found by reflection,
/// so adding one means adding a class; nothing else needs to change.
/// </summary>
public interface IDevCommand : IConsoleCommand
{
}
