/*
 * Runs the content gallery from command-line arguments to exit code. The entry method settles the
 * folders, opens the log and picks one of four routes: mini-games, UI toolkit, worlds or species.
 * Each route makes its own engine runtime and window host, builds its page, then hands control to
 * the host's frame loop; directors or page callbacks drive what is shown. With a screenshot folder
 * the same pages save pictures and end by themselves. A missing display or missing bundles gives
 * the failure code and a logged message.
 */
using DinoCare.CommandLine;
using DinoCare.Engine;
using DinoCare.Engine.Content;
using DinoCare.Engine.Raylib;
using DinoCare.Engine.Services;
using DinoCare.Engine.Timing;

namespace DinoCare.Gallery;

/// <summary>The review screen of the content (<c>--gallery</c>): the species bundles the builder wrote, shown in a window.</summary>
public static class GalleryApp
{
    /// <summary>Window size of the gallery, in pixels.</summary>
    public const int WindowWidth = 1200;

    public const int WindowHeight = 900;

    /// <summary>
    /// Returns the process exit code: the usage code for arguments that don't parse, failure for no
    /// display or no bundles, success otherwise. Other exceptions pass through to the caller after
    /// the log is closed.
    /// </summary>
    public static int Run(IReadOnlyList<string> args)
    {
        var options = GalleryOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"DinoCare: {error}");
            Console.Error.WriteLine(GalleryOptions.Usage);
            return ExitCodes.Usage;
        }

        // Asked-for help goes to standard output and succeeds, while the same text after a parse
        // error goes to standard error. Both return before any folder is resolved or log opened.
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(GalleryOptions.Usage);
            return ExitCodes.Success;
        }

        string dataFolder = PersistentData.Resolve(options.DataDir);
        // An explicit content folder wins even if it does not exist; the default folder is used
        // only when present, and the data folder is the last resort.
        string content = options.ContentDir
            ?? (Directory.Exists(GalleryOptions.DefaultContentFolder) ? GalleryOptions.DefaultContentFolder : dataFolder);
        // The log opens before the try, so the finally closes it on every return below, including
        // the early ones of the page methods.
        Log.OpenFile(dataFolder);
        try
        {
            // Tested before anything looks at the content folder, because this page needs only the
            // data folder.
            if (options.Page == "qte")
            {
                return RunQtePage(options, dataFolder);
            }

            // With no page named, the choice depends on the content: any species bundle leads to
            // the species gallery, none leads to the UI page. Naming a UI page skips the bundle
            // check.
            if (options.Page is "ui" or "kit" or "widgets" || (options.Page == null && !SpeciesShelf.AnyBundleIn(content)))
            {
                return RunUiPage(options);
            }

            Log.Info($"gallery: content from {Path.GetFullPath(content)}");
            // Both the worlds and the species route load templates, so the component types are
            // registered before either one opens a bundle.
            RegisterTemplateComponents();
            if (options.Page == "worlds")
            {
                return RunWorldsPage(options, content);
            }

            using var runtime = new EngineRuntime();
            RaylibHost host;
            try
            {
                // Opening the window is the step that can fail without a display, so it alone sits
                // in the try; the host is disposed later by its own using block, ahead of the
                // runtime it was given.
                host = new RaylibHost(runtime, new RaylibWindowOptions { Width = WindowWidth, Height = WindowHeight, Title = "DinoCare gallery", Resizable = false, Audio = false });
            }
            catch (DisplayUnavailableException e)
            {
                Log.Error(e.Message);
                return ExitCodes.Failure;
            }

            using (host)
            {
                // The stage is registered, loaded and built before the director exists, since in
                // browsing mode the director's constructor already places the first dinosaur.
                runtime.Scenes.Register(GalleryStage.Description);
                runtime.Scenes.Load(GalleryStage.Name);
                GalleryStage.Build(runtime);
                var shelf = new SpeciesShelf(new AssetBundleStore(content, runtime.MainThread, BuiltInResources.Default));
                // Reached when a page was named without bundles being present, or when none of the
                // bundles found could be opened.
                if (shelf.OpenCount == 0)
                {
                    Log.Error($"gallery: no species bundles in {Path.GetFullPath(content)}; build them with: dotnet run --project src/DinoCare.Content -- --out {content}");
                    return ExitCodes.Failure;
                }

                // A null delegate is what tells the director to browse; otherwise it plans its
                // pictures and passes each name here, so "herd" becomes "herd.png" in the
                // screenshot folder.
                Action<string>? shoot = options.ScreenshotDir == null
                    ? null
                    : name => host.RequestScreenshot(Path.Combine(options.ScreenshotDir, name + ".png"));
                var caption = GalleryCaption.Create(runtime);
                // The director calls the close request only after its last picture, so a browsing
                // session runs until the host's loop ends for another reason.
                runtime.AddFrameService(new GalleryDirector(runtime, shelf, caption, shoot, host.RequestClose), FramePhase.AfterUpdate);
                host.Run();
                return ExitCodes.Success;
            }
        }
        finally
        {
            Log.CloseFile();
        }
    }

    /// <summary>
    /// The worlds page: the world bundle's templates in their engine scenes, read from the content folder's
    /// built-in store ("Resources/Scenes/") when the builder wrote one there, else from the store beside the
    /// executable.
    /// </summary>
    private static int RunWorldsPage(GalleryOptions options, string content)
    {
        using var runtime = new EngineRuntime();
        RaylibHost host;
        try
        {
            host = new RaylibHost(runtime, new RaylibWindowOptions { Width = WorldsWidth, Height = WorldsHeight, Title = "DinoCare gallery: worlds", Resizable = false, Audio = false, Antialiasing = Antialiasing.Multisample });
        }
        catch (DisplayUnavailableException e)
        {
            Log.Error(e.Message);
            return ExitCodes.Failure;
        }

        using (host)
        {
            var storeFolder = Path.Combine(content, BuiltInResources.FolderName);
            // The test is for the "Scenes" subfolder, not the store folder itself: a store without
            // scenes falls back to the default one.
            var store = Directory.Exists(Path.Combine(storeFolder, "Scenes")) ? new BuiltInResources(storeFolder) : BuiltInResources.Default;
            var bundles = new AssetBundleStore(content, runtime.MainThread, BuiltInResources.Default);
            var worlds = new WorldShelf(runtime, bundles, store);
            if (!worlds.Complete)
            {
                Log.Error($"gallery: no world bundle {WorldShelf.BundleName} or scene files in {Path.GetFullPath(content)}; build them with: dotnet run --project src/DinoCare.Content -- --out {content}");
                return ExitCodes.Failure;
            }

            Log.Info($"gallery: world templates {string.Join(", ", worlds.TemplateNames)}");
            // Species are optional here: they share the worlds' bundle store, and an empty shelf
            // is passed on as null instead of ending the run.
            var species = new SpeciesShelf(bundles);
            var caption = GalleryCaption.Create(runtime);
            // The "world-" prefix keeps these pictures apart from the species pictures when both
            // go to one folder.
            Action<string>? shoot = options.ScreenshotDir == null
                ? null
                : name => host.RequestScreenshot(Path.Combine(options.ScreenshotDir, "world-" + name + ".png"));
            runtime.AddFrameService(new WorldsDirector(runtime, worlds, species.OpenCount > 0 ? species : null, caption, shoot, host.RequestClose), FramePhase.AfterUpdate);
            host.Run();
            return ExitCodes.Success;
        }
    }

    /// <summary>Window size of the worlds page, in pixels (the game's landscape frame).</summary>
    private const int WorldsWidth = 1280;

    private const int WorldsHeight = 720;

    /// <summary>The UI toolkit's page: every widget in Chinese and English, in a portrait window.</summary>
    private static int RunUiPage(GalleryOptions options)
    {
        using var runtime = new EngineRuntime();
        RaylibHost host;
        try
        {
            host = new RaylibHost(runtime, new RaylibWindowOptions { Title = "DinoCare gallery", Audio = false });
        }
        catch (DisplayUnavailableException e)
        {
            Log.Error(e.Message);
            return ExitCodes.Failure;
        }

        using (host)
        {
            // A null page means the caller found no species bundles; it is shown, and its picture
            // named, as "ui".
            string page = options.Page ?? "ui";
            UiGallery.WidgetsPage? widgets = null;
            switch (page)
            {
                case "kit":
                    UiGallery.KitPage.Build(runtime);
                    break;
                case "widgets":
                    // This route does not pass through the template registration, so the game's
                    // components are registered here before the widgets are built.
                    DinoCare.Game.GameComponents.Register();
                    widgets = UiGallery.WidgetsPage.Build(runtime);
                    break;
                default:
                    page = "ui";
                    UiGallery.UiGalleryScreen.Build(runtime);
                    break;
            }

            // Without a screenshot folder the host owns the loop. Below, frames are run one by one
            // instead, so the method can count them and return after a single picture.
            if (options.ScreenshotDir == null)
            {
                host.Run();
                return ExitCodes.Success;
            }

            // The widgets page first plays its widgets once, so the picture shows them at work.
            for (int i = 0; widgets is { Ready: false } && i < WidgetsPlayFrames; i++)
            {
                host.RunFrame();
            }

            // Runs for each of the UI pages, after any widget play. The "ui" page thus takes 3
            // settling frames and 1 for the picture; the widgets page takes at most 600 + 3 + 1.
            for (int i = 0; i < UiPageSettleFrames; i++)
            {
                host.RunFrame();
            }

            // The request comes before one more frame, as the picture is taken while a frame runs;
            // returning straight away would leave it unsaved.
            host.RequestScreenshot(Path.Combine(options.ScreenshotDir, page + ".png"));
            host.RunFrame();
            return ExitCodes.Success;
        }
    }

    /// <summary>The mini-games' page: the game's dialogs through its UI manager, in a portrait window, each language in turn.</summary>
    private static int RunQtePage(GalleryOptions options, string dataFolder)
    {
        using var runtime = new EngineRuntime();
        RaylibHost host;
        try
        {
            host = new RaylibHost(runtime, new RaylibWindowOptions { Title = "DinoCare gallery: mini-games", Audio = false });
        }
        catch (DisplayUnavailableException e)
        {
            Log.Error(e.Message);
            return ExitCodes.Failure;
        }

        using (host)
        {
            // The page gets a subfolder of its own, which keeps what it stores apart from the
            // other contents of the data folder.
            var store = Path.Combine(dataFolder, "gallery-qte");
            var page = UiGallery.QtePage.Build(runtime, store);
            if (options.ScreenshotDir != null)
            {
                Directory.CreateDirectory(options.ScreenshotDir);
                // Both callbacks are set before the first call to Play, so the first run already
                // saves its pictures and closes the window at its end.
                page.Shoot = name => host.RequestScreenshot(Path.Combine(options.ScreenshotDir, name + ".png"));
                page.Done = host.RequestClose;
            }
            else
            {
                // Finishing starts the page again, so without screenshots it repeats until the
                // window is closed.
                page.Done = page.Play;
            }

            page.Play();
            host.Run();
            return ExitCodes.Success;
        }
    }

    /// <summary>Frames drawn before the UI page's picture is taken, so layout and glyph atlases have settled.</summary>
    private const int UiPageSettleFrames = 3;

    /// <summary>Most frames the widgets page may take to play its widgets before its picture.</summary>
    private const int WidgetsPlayFrames = 600;

    /// <summary>The engine components the species templates carry besides those the engine registers itself.</summary>
    private static void RegisterTemplateComponents()
    {
        // A component type that a species template carries must be added here, unless the engine
        // or the game's own registration below covers it.
        ComponentRegistry.Register<DinoCare.Engine.Animation.ClipPlayer>();
        ComponentRegistry.Register<DinoCare.Engine.Navigation.NavAgent>();
        ComponentRegistry.Register<DinoCare.Engine.Navigation.NavObstacle>();
        ComponentRegistry.Register<DinoCare.Engine.Physics.BoxCollider>();
        DinoCare.Game.GameComponents.Register();
    }
}
