/*
 * Checks the authored game tables and turns them into the enciphered files of an output folder.
 * Main picks the command and maps the result to an exit code: 0 for success, 1 for reported
 * problems, 2 for wrong usage. A build runs Lint first and goes on to Build only when it found
 * nothing, so rejected tables do not reach the output.
 */
using System.Globalization;
using Zefrin.Engine.Storage;
using Zefrin.Game.Data;

namespace Zefrin.ContentTool;

/// <summary>
/// The content tool. "lint &lt;content&gt;" checks the authored tables; "build &lt;content&gt; &lt;out&gt;" lints them and
/// writes each "content/Data/&lt;Name&gt;.json" enciphered as "&lt;out&gt;/Data/&lt;Name&gt;", plus "DownloadDate" and a
/// copy of "settings.json". Problems are printed as MSBuild errors and make the exit code 1.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "lint") return Lint(args[1]) ? 0 : 1;
        if (args.Length == 3 && args[0] == "build") return Lint(args[1]) && Build(args[1], args[2]) ? 0 : 1;
        Console.Error.WriteLine("usage: Zefrin.ContentTool lint <content folder> | build <content folder> <output content folder>");
        return 2;
    }

    private static bool Lint(string content)
    {
        string dataFolder = Path.Combine(content, "Data");
        var problems = ContentLint.Run(dataFolder);
        foreach (var p in problems)
        {
            // A problem reads "file: message". "Fish.json: no rows" is reported against
            // Data/Fish.json with the message "no rows"; without a leading file name the whole
            // text is reported against the folder.
            int colon = p.IndexOf(':');
            string file = colon > 0 ? Path.Combine(dataFolder, p[..colon]) : dataFolder;
            string message = colon > 0 ? p[(colon + 1)..].Trim() : p;
            Console.Error.WriteLine($"{file} : error ZCT001: {message}");
        }
        return problems.Count == 0;
    }

    private static bool Build(string content, string output)
    {
        string settingsPath = Path.Combine(content, DataSettings.FileName);
        DataSettings settings;
        try { settings = DataSettings.Read(content, null); }
        catch (DataSetupException e)
        {
            Console.Error.WriteLine($"{settingsPath} : error ZCT002: {e.Message}");
            return false;
        }
        // Null means the key can be used, which is what allows the non-null assertion on it below.
        string? problem = TextCipher.CheckKey(settings.CipherKey);
        if (problem != null)
        {
            Console.Error.WriteLine($"{settingsPath} : error ZCT002: {problem}");
            return false;
        }
        var cipher = new TextCipher(settings.CipherKey!);
        string outData = Path.Combine(output, "Data");
        Directory.CreateDirectory(outData);
        int count = 0;
        // The name loses its .json ending on the way out, and existing outputs are replaced.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(content, "Data"), "*.json"))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            AtomicFile.WriteAllText(Path.Combine(outData, name), cipher.Encrypt(File.ReadAllText(file)));
            count++;
        }
        // In a custom format "/" and ":" stand for the culture's separators, so the invariant
        // culture is needed to get them literally.
        string date = DateTime.UtcNow.ToString("yyyy/MM/dd HH:mm:ss", CultureInfo.InvariantCulture);
        AtomicFile.WriteAllText(Path.Combine(outData, SpreadsheetDataManager.DownloadDateAsset), cipher.Encrypt(date));
        File.Copy(settingsPath, Path.Combine(output, DataSettings.FileName), overwrite: true);
        Console.WriteLine($"Zefrin.ContentTool: {count} tables enciphered into {outData}");
        return true;
    }
}
