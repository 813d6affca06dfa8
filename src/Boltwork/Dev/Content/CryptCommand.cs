/*
 * Gives the game's own name and content cipher a command line, so stored files can be traced to
 * plain names and converted by hand. Run checks the verb and its argument count, then selects the
 * data folder and validates the settings before any verb is carried out. Names and digests are
 * answered in place, while whole-file work goes to Transform. Exit code 2 means unusable settings
 * and 1 means the input or output failed.
 */
using System.Globalization;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Storage;
using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>
/// `dev crypt …`: what the content cipher answers: a plain name's stored name and back, a file's
/// digest, a file enciphered or deciphered whole. It uses the settings the game uses (the data
/// folder's when --data-dir or BOLTWORK_DATA_DIR names one that holds them, else the shipped ones).
/// </summary>
public sealed class CryptCommand : IDevCommand
{
    public string Name => "crypt";
    public string Summary => "the content cipher: a file name's stored name and back, a file's digest, a file enciphered or deciphered whole";
    public CommandOptions Options { get; } = new("scramble NAME|unscramble STORED|md5 FILE|encrypt IN OUT|decrypt IN OUT", Examples);

    private const string Examples =
        "e.g. boltwork dev crypt scramble version_manifest.txt   (the stored name)\n" +
        "     boltwork dev crypt unscramble STORED               (the plain name of a stored one)\n" +
        "     boltwork dev crypt md5 FILE                        (the digest of its stored bytes, as manifests list it)\n" +
        "     boltwork dev crypt encrypt IN OUT | decrypt IN OUT (IN enciphered or deciphered whole into OUT)";

    public int Run(CommandArgs command, TextWriter output)
    {
        var args = command.Positionals;
        // The two file conversions take a verb, IN and OUT; the other verbs take one operand. An
        // empty command line also gets 2 here, so the count test below refuses it before args[0]
        // is read.
        int needed = args.Count > 0 && args[0] is "encrypt" or "decrypt" ? 3 : 2;
        if (args.Count != needed || args[0] is not ("scramble" or "unscramble" or "md5" or "encrypt" or "decrypt"))
            return command.Refuse(output, $"dev crypt: bad arguments \"{string.Join(' ', args)}\"");
        // The data folder may hold its own settings, so it is selected before they are checked.
        Program.UseGivenDataFolder();
        if (!EncryptTools.CheckSettings(out string error))
        {
            output.WriteLine(error);
            return 2;
        }
        switch (args[0])
        {
            case "scramble":
                output.WriteLine(EncryptTools.EncryptText(args[1]));
                return 0;
            case "unscramble":
                // Null means the text did not decipher to a name, which is reported as a failure
                // instead of printing an empty line.
                var plain = EncryptTools.DecryptText(args[1]);
                if (plain == null)
                {
                    output.WriteLine($"\"{args[1]}\" is not a stored name");
                    return 1;
                }
                output.WriteLine(plain);
                return 0;
            case "md5":
                if (!DevFiles.TryReadBytes(args[1], output, out var bytes)) return 1;
                // The bytes are hashed as they lie on disk, without deciphering.
                output.WriteLine(EncryptTools.GetMD5Hash(bytes));
                return 0;
            // Only "encrypt" and "decrypt" get this far, since the check at the top refused every
            // unknown verb.
            default:
                return Transform(args[0] == "encrypt", args[1], args[2], output);
        }
    }

    private static int Transform(bool encrypt, string input, string target, TextWriter output)
    {
        if (!DevFiles.TryReadBytes(input, output, out var bytes)) return 1;
        var result = encrypt ? EncryptTools.EncryptBytes(bytes) : EncryptTools.DecryptBytes(bytes);
        // Tested before anything is written, so input that does not decipher leaves an existing
        // target as it was.
        if (result == null)
        {
            output.WriteLine($"{input} does not decipher (its length is not whole blocks, or it was enciphered with other settings)");
            return 1;
        }
        // The input is already in memory as a whole, so IN and OUT may name the same file.
        if (!AtomicFile.TryWriteAllBytes(target, result, out string error))
        {
            output.WriteLine(error);
            return 1;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{(encrypt ? "enciphered" : "deciphered")} {bytes.Length} bytes into {result.Length}: {target}"));
        // Taken from the bytes just written. After "encrypt" it is therefore the digest of the
        // enciphered form, the same that the md5 verb gives for the target.
        output.WriteLine($"md5 of {target}: {EncryptTools.GetMD5Hash(result)}");
        return 0;
    }
}
