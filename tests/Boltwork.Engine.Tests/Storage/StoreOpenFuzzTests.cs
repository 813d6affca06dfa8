/*
 * Builds an odd or damaged preferences database in a fresh temporary folder for each case number,
 * opens it through PreferencesStore and compares the outcome with a byte snapshot taken before the
 * open. Generate picks one of eight kinds of content from the case number and returns a
 * description that is used only in failure messages. One seeded Random runs through the whole
 * loop, so a case's content depends on the draws of the cases before it. The order inside a case
 * matters: generate, snapshot, open and use, close, compare, then open again.
 */
using Boltwork.Engine.Storage;

namespace Boltwork.Engine.Tests.Storage;

/// <summary>
/// The store's open over generated files: random bytes, truncated and bit-flipped databases,
/// foreign schemas, and the store's own table with NULLs, wrong kinds and huge values in every
/// column. Every one either opens or is set aside with the truth logged; none throws; a file set
/// aside keeps every byte; and what the open leaves behind opens again without complaint.
/// </summary>
public class StoreOpenFuzzTests
{
    /// <summary>
    /// A multiple of the eight variants, so each variant comes up 20 times.
    /// </summary>
    private const int Cases = 160;

    private static readonly string[] s_Keys = ["CurrentLevel_1", "LastPlayTime_1", "FirstOpenAppTime", "Volume", "Name"];

    [Fact]
    public void EveryGeneratedFileOpensOrIsSetAsideIntact()
    {
        // The fixed seed repeats the same sequence on each run, so a failing case number can be
        // reproduced by running the loop up to it. Adding or removing one draw in the generators
        // changes the cases that follow.
        var random = new Random(17);
        for (int n = 0; n < Cases; n++)
        {
            using var scope = EngineContext.Enter(EngineContext.ForTest(n, out var log));
            using var folder = new StoreFolder();
            string what = Generate(folder, random, n % 8);
            // Must come before the open, which may move or rewrite the files it finds.
            var before = folder.Snapshot();

            using (var store = PreferencesStore.Open(folder.Directory))
            {
                // The results are dropped on purpose: what counts is that reading a key as a kind
                // it was not stored as does not throw.
                foreach (var key in s_Keys)
                {
                    store.HasKey(key);
                    store.GetInt(key);
                    store.GetFloat(key);
                    store.GetString(key);
                }
                // Writing after the open shows that the store is usable whichever way the open
                // went, and leaves the value n for the second open to find.
                store.SetInt("CurrentLevel_1", n);
                Assert.Equal(n, store.GetInt("CurrentLevel_1"));
            }

            var errors = log.Of(LogLevel.Error).ToList();
            // KeptFile throws when more than one database was set aside, so a repeated set-aside
            // also fails the case.
            var kept = folder.KeptFile();
            if (kept != null)
            {
                var error = Assert.Single(errors);
                Assert.Contains("kept as " + kept, error);
                // The existence check works both ways: a log that was there must have moved along
                // with its database, and one that was not there must not appear beside the kept
                // file.
                foreach (var suffix in new[] { "", "-wal", "-shm" })
                {
                    var name = PreferencesStore.FileName + suffix;
                    Assert.Equal(before.ContainsKey(name), File.Exists(kept + suffix));
                    if (before.TryGetValue(name, out var bytes)) Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(kept + suffix)), $"case {n} ({what}): {name} changed");
                }
            }
            else Assert.True(errors.Count == 0, $"case {n} ({what}): {string.Join(" / ", errors)}");

            // Drops the first open's error, so the check below judges the second open alone.
            log.Clear();
            using (var again = PreferencesStore.Open(folder.Directory))
                Assert.Equal(n, again.GetInt("CurrentLevel_1"));
            Assert.Empty(log.Of(LogLevel.Error));
        }
    }

    private static string Generate(StoreFolder folder, Random random, int variant)
    {
        switch (variant)
        {
            case 0:
            {
                var bytes = new byte[random.Next(0, 20_000)];
                random.NextBytes(bytes);
                // The signature is 16 bytes with its closing zero, and CopyTo throws on a shorter
                // target, hence the length check. With it the file looks like a database at first
                // glance and fails only further in.
                if (random.Next(2) == 0 && bytes.Length >= 16) "SQLite format 3\0"u8.CopyTo(bytes);
                File.WriteAllBytes(folder.DatabasePath, bytes);
                return $"{bytes.Length} random bytes";
            }
            case 1:
            {
                WriteValues(folder, random);
                var bytes = File.ReadAllBytes(folder.DatabasePath);
                // The upper bound is exclusive, so at least one byte is lost; a draw of 0 leaves
                // an empty file.
                int length = random.Next(0, bytes.Length);
                File.WriteAllBytes(folder.DatabasePath, bytes[..length]);
                return $"cut at {length} of {bytes.Length}";
            }
            case 2:
            {
                WriteValues(folder, random);
                var bytes = File.ReadAllBytes(folder.DatabasePath);
                int flips = random.Next(1, 40);
                // Each pass inverts one bit of one byte: with a shift of 3 the mask is 8, and 0x41
                // becomes 0x49.
                for (int i = 0; i < flips; i++) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                File.WriteAllBytes(folder.DatabasePath, bytes);
                return $"{flips} bits flipped";
            }
            case 3:
            {
                var schemas = DamagedStoreTests.ForeignSchemas.Select(row => (string)row[0]).ToArray();
                var sql = schemas[random.Next(schemas.Length)];
                folder.Sql(sql);
                return "foreign: " + sql;
            }
            case 4:
            {
                // The store's own table with any kind and any value in any row.
                var nullableKind = random.Next(2) == 0;
                folder.Sql(nullableKind
                    ? "create table prefs(key text primary key not null, kind integer, value) without rowid"
                    : "create table prefs(key text primary key not null, kind integer not null, value) without rowid");
                foreach (var key in s_Keys)
                {
                    // A draw of 0 gives NULL only where the column allows it, because the insert
                    // itself would fail otherwise; under the strict schema it falls to the last
                    // arm. A draw of 1 gives -3 to 9, the rest 0 to 2.
                    var kind = random.Next(5) switch { 0 when nullableKind => "NULL", 1 => random.Next(-3, 10).ToString(), _ => random.Next(3).ToString() };
                    folder.Sql($"insert into prefs values('{key}', {kind}, {AnyValue(random)})");
                }
                return "own table, stray values";
            }
            case 5:
            {
                WriteValues(folder, random);
                folder.Sql($"update prefs set value = {AnyValue(random)} where key = '{s_Keys[random.Next(s_Keys.Length)]}'");
                return "one value replaced";
            }
            case 6:
            {
                WriteValues(folder, random);
                folder.Sql($"update prefs set value = randomblob({random.Next(1, 3) * 1_000_000}) where key = 'Name'");
                return "a huge blob";
            }
            default:
            {
                // A damaged database beside a log of its own.
                var bytes = new byte[random.Next(100, 5000)];
                random.NextBytes(bytes);
                File.WriteAllBytes(folder.DatabasePath, bytes);
                // Both logs are prefixes of the database's own garbage, each cut at its own random
                // length, which may be 0.
                File.WriteAllBytes(folder.DatabasePath + "-wal", bytes[..random.Next(bytes.Length)]);
                File.WriteAllBytes(folder.DatabasePath + "-shm", bytes[..random.Next(bytes.Length)]);
                return "garbage with -wal and -shm";
            }
        }
    }

    private static void WriteValues(StoreFolder folder, Random random)
    {
        var values = new List<(string, object)>();
        for (int i = 0; i < random.Next(1, 200); i++) values.Add(("key" + i, new string('v', random.Next(0, 300))));
        values.Add(("CurrentLevel_1", random.Next(100)));
        // WriteStore chooses the setter by the boxed type, so the cast is needed: a boxed double
        // would reach its string cast and throw.
        values.Add(("Volume", (float)random.NextDouble()));
        folder.WriteStore(values.ToArray());
    }

    /// <summary>
    /// Returns SQL text that is pasted into a statement, not a value. The long string is built by
    /// SQLite, 300,000 zero bytes becoming 600,000 hex digits, which keeps the statement short. The
    /// invariant culture keeps a decimal comma from splitting the number into two SQL values.
    /// </summary>
    private static string AnyValue(Random random) => random.Next(9) switch
    {
        0 => "NULL",
        1 => "9223372036854775807",
        2 => "-9223372036854775808",
        3 => "1e308",
        4 => "x'00ff10'",
        5 => $"'{new string('z', random.Next(0, 50))}'",
        6 => "replace(hex(zeroblob(300000)), '0', 'q')",
        7 => random.Next().ToString(),
        _ => (random.NextDouble() * 1000).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
