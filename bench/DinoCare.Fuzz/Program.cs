using DinoCare.Content;
using DinoCare.Fuzz;

// Fuzz harness for the engine's readers of bytes (run on demand, not in CI): damaged copies of valid files, fed to
// each reader in a worker process with a time and a memory limit per input. See FuzzOptions.Usage.
//   dotnet run -c Release --project bench/DinoCare.Fuzz -- --reader all --seconds 180
FuzzOptions options;
try
{
    options = FuzzOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(FuzzOptions.Usage);
    return 2;
}

if (options.Worker != null)
{
    var scratch = Path.Combine(options.WorkFolder, $"scratch-{Environment.ProcessId}");
    Directory.CreateDirectory(scratch);
    try
    {
        var target = Targets.Create(options.Worker, options.ContentFolder!, options.FontsFolder!, scratch);
        if (options.Replay)
        {
            // One input again, in this process, with the whole exception: for a fault the run reported.
            var (sample, bytes) = target.Make(options.Seed, options.Start);
            Console.WriteLine($"input {options.Start}: {bytes.Length} bytes from {sample.Name}");
            Console.WriteLine(target.Run(sample, bytes) ? "accepted" : "refused");
            return 0;
        }

        if (options.SaveOnly)
        {
            var (_, input) = target.Make(options.Seed, options.Start);
            Console.WriteLine("saved\t" + Worker.Save(options.FindingsFolder, target.Name, "process ended", options.Start, input));
            return 0;
        }

        return new Worker(target, options, options.ProgressFile!, options.Start).Run();
    }
    finally
    {
        Directory.Delete(scratch, recursive: true);
    }
}

var content = options.ContentFolder ?? Path.Combine(options.WorkFolder, "content");
if (options.ContentFolder == null && !File.Exists(Path.Combine(content, "catalogue.json")))
{
    Console.WriteLine($"building the content samples into {content}");
    ContentBuilder.Build(content, new BuildOptions { ReviewModels = true });
}

var fonts = options.FontsFolder ?? FindFonts();
return new Supervisor(options with { ContentFolder = content, FontsFolder = fonts }).Run();

// The committed fonts: beside the harness (the content builder's copy) or in the repository's resources.
static string FindFonts()
{
    var beside = Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts");
    if (Directory.Exists(beside) && Directory.GetFiles(beside, "*.ttf").Length > 0)
    {
        return beside;
    }

    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
    {
        var fonts = Path.Combine(dir.FullName, "resources", "Fonts");
        if (File.Exists(Path.Combine(dir.FullName, "DinoCare.sln")) && Directory.Exists(fonts))
        {
            return fonts;
        }
    }

    throw new DirectoryNotFoundException("no fonts: give --fonts DIR");
}
