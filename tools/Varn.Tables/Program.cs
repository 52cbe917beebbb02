/*
 * Command line entry of the table tool: it reads the arguments, settles on a content folder and
 * hands it to TableCompiler, after WaveGenerator in the case of generate-waves. The exit code is 0
 * for help or a clean check, 1 when check finds lint errors and 2 for bad arguments or no usable
 * folder; the compiling commands return what TableCompiler.Run gives.
 */
using System.Globalization;
using Varn;
using Varn.TableTool;

// Covers threads started later, while the next line covers the current one, so number formats do
// not depend on the machine's regional settings.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

const string Usage = """
    usage: dotnet run --project tools/Varn.Tables -- [command] [--content DIR]

      (no command)    compile content/tables/**/*.csv into content/Binary/Tables/** and lint
      check           lint only; writes nothing
      generate-waves  write the wave tables content/tables/Levels/level_*.csv of every level row
                      of content/tables/Map.csv, then compile and lint

    DIR is the content folder (the one holding tables/); by default the nearest content/ found
    from the current folder upwards.
    """;

string? command = null;
string? contentDir = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // As the last argument --content has no value, misses this case and ends as an unknown
        // argument; otherwise ++i steps over the folder name.
        case "--content" when i + 1 < args.Length:
            contentDir = args[++i];
            break;
        case "-h" or "--help":
            Console.WriteLine(Usage);
            return 0;
        // A second command fails the null test and is reported as unknown.
        case "check" or "generate-waves" when command is null:
            command = args[i];
            break;
        default:
            Console.Error.WriteLine("unknown argument: " + args[i]);
            Console.Error.WriteLine(Usage);
            return 2;
    }
}

// A folder given with --content is not searched for, but still has to pass the check below.
contentDir ??= FindContent(Directory.GetCurrentDirectory());
if (contentDir is null || !Directory.Exists(System.IO.Path.Combine(contentDir, TableCompiler.SourceFolder)))
{
    Console.Error.WriteLine("no content folder with tables/ found; pass --content DIR");
    return 2;
}

switch (command)
{
    case "check":
        var result = TableCompiler.Compile(contentDir);
        foreach (var error in result.Errors)
        {
            Console.WriteLine(error);
        }

        Console.WriteLine(result.IsClean
            ? "clean: " + result.Outputs.Count.ToString(CultureInfo.InvariantCulture) + " tables checked"
            : result.Errors.Count.ToString(CultureInfo.InvariantCulture) + " lint error(s)");
        return result.IsClean ? 0 : 1;
    case "generate-waves":
        // The wave files must be written before the compile, which then reads them as sources.
        int written = WaveGenerator.WriteAll(contentDir);
        Console.WriteLine("generated " + written.ToString(CultureInfo.InvariantCulture) + " wave tables");
        return TableCompiler.Run(contentDir, Console.Out);
    default:
        return TableCompiler.Run(contentDir, Console.Out);
}

// Climbs from start to the root, passing over a content folder that lacks the tables folder; null
// when none fits.
static string? FindContent(string start)
{
    for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
    {
        var candidate = System.IO.Path.Combine(dir.FullName, "content");
        if (Directory.Exists(System.IO.Path.Combine(candidate, TableCompiler.SourceFolder)))
        {
            return candidate;
        }
    }

    return null;
}
