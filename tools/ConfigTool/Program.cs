/*
 * Command line tool with two mirrored commands, encrypt and decrypt, both built on AppConfig. Main
 * resolves the options and key, the chosen handler validates and converts the text, and Write
 * delivers it. Handlers return 0 on success, or 1 after a message on standard error, and Write is
 * reached only once the conversion has succeeded.
 */
using System.CommandLine;
using System.Text;
using System.Text.Json.Nodes;
using TamselBingo.Services;

namespace TamselBingo.Tools.ConfigTool;

/// <summary>Encrypts a plain JSON app configuration into the shipped format and decrypts one back.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var input = new Option<FileInfo>("--in", "-i") { Description = "file to read", Required = true };
        var output = new Option<FileInfo?>("--out", "-o") { Description = "file to write (standard output when left out)" };
        var key = new Option<string?>("--key", "-k")
        {
            Description = $"16-character key (default: ${AppConfig.KeyVariable}, else the game's built-in default)",
        };

        var encrypt = new Command("encrypt", "plain JSON -> Base64 of AES-128 ECB PKCS7") { input, output, key };
        // An omitted key option yields null and falls through to AppConfig.ConfigKey; decrypt
        // resolves its key the same way, so both commands agree by default.
        encrypt.SetAction(parse => Encrypt(parse.GetValue(input)!, parse.GetValue(output), parse.GetValue(key) ?? AppConfig.ConfigKey));

        var decrypt = new Command("decrypt", "Base64 ciphertext -> plain JSON") { input, output, key };
        decrypt.SetAction(parse => Decrypt(parse.GetValue(input)!, parse.GetValue(output), parse.GetValue(key) ?? AppConfig.ConfigKey));

        var root = new RootCommand("Tamsel Bingo app configuration tool") { encrypt, decrypt };
        return root.Parse(args).Invoke();
    }

    private static int Encrypt(FileInfo input, FileInfo? output, string key)
    {
        var json = File.ReadAllText(input.FullName, Encoding.UTF8);
        try
        {
            // Parsing serves only as a check: valid JSON such as [1] or null is refused, and the
            // parsed node is dropped. The text itself is encrypted, so its spacing and property
            // order survive.
            if (JsonNode.Parse(json) is not JsonObject)
            {
                Console.Error.WriteLine($"{input.Name}: the configuration must be a JSON object");
                return 1;
            }
        }
        catch (System.Text.Json.JsonException e)
        {
            Console.Error.WriteLine($"{input.Name}: not JSON ({e.Message})");
            return 1;
        }
        string cipher;
        try
        {
            // An ArgumentException raised here becomes a plain message and exit code 1.
            cipher = AppConfig.EncryptConfig(json, key);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        // Check with the game's own reader before anything is written.
        if (AppConfig.DecryptConfig(cipher, key) != json)
        {
            Console.Error.WriteLine("the encrypted text does not decrypt back to the input");
            return 1;
        }
        return Write(output, cipher);
    }

    private static int Decrypt(FileInfo input, FileInfo? output, string key)
    {
        // Trim drops surrounding whitespace, such as a final newline added by an editor, before
        // the Base64 text is decoded. A null result signals failure.
        var plain = AppConfig.DecryptConfig(File.ReadAllText(input.FullName, Encoding.UTF8).Trim(), key);
        if (plain is null)
        {
            Console.Error.WriteLine($"{input.Name}: cannot be decrypted with this key");
            return 1;
        }
        return Write(output, plain);
    }

    private static int Write(FileInfo? output, string text)
    {
        // No newline is added on standard output, so redirected text matches the result exactly. A
        // file is overwritten if it exists, and is written as UTF-8 without a byte order mark.
        if (output is null) Console.Out.Write(text);
        else File.WriteAllText(output.FullName, text, new UTF8Encoding(false));
        return 0;
    }
}
