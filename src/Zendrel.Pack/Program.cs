/*
 * Defines the packer's subcommands and turns the chosen one into the process exit code. The build
 * command loads the deployment and packing settings, hands them with the parsed options to
 * ContentPacker.Build, draws its progress callbacks as bars and ends with a summary. The keygen
 * command prints a key pair, and the drawing commands share one helper that passes a folder to a
 * drawing method. The statements before the last one just set this up: no action runs until the
 * arguments are parsed and invoked there.
 */
using System.CommandLine;
using Spectre.Console;
using Zendrel;
using Zendrel.Pack;

var source = new Argument<string>("SOURCE") { Description = "Content source: hall/ and games/Game_<n>/ (see docs/content.md)" };
var output = new Argument<string>("OUT") { Description = "Output folder, served below /Android/ by the update server" };
// The default is looked up beside the executable, not in the current directory, so a build finds
// the same file wherever it is started.
var settingsOption = new Option<FileInfo>("--settings")
{
    Description = "Deployment settings file",
    DefaultValueFactory = _ => new FileInfo(Path.Combine(AppContext.BaseDirectory, DeploymentSettings.DefaultFileName)),
};
var packingOption = new Option<FileInfo>("--packing")
{
    Description = "Packing settings file (the packer's secrets)",
    DefaultValueFactory = _ => new FileInfo(Path.Combine(AppContext.BaseDirectory, PackingSettings.DefaultFileName)),
};
var encryptScripts = new Option<bool>("--encrypt-scripts") { Description = "Compile the Lua scripts and encrypt them as .luac" };
var encipherConfig = new Option<bool>("--encipher-config") { Description = "Write the player's Config/config.xml enciphered" };
var firstRelease = new Option<int>("--first-release")
{
    Description = "Least release number of release.json (for a first build into a new output folder)",
    DefaultValueFactory = _ => 1,
};
firstRelease.Validators.Add(result =>
{
    // An error added here fails the parse, so with 0 or -3 the build action does not run; the
    // default of 1 passes.
    if (result.GetValueOrDefault<int>() < 1) result.AddError("--first-release must be 1 or more");
});

// An option must be listed here to be parsed, and the action reads its value back through the same
// object.
var build = new Command("build", "Build a content source into the update server's folder")
{
    source, output, settingsOption, packingOption, encryptScripts, encipherConfig, firstRelease,
};
build.SetAction(parsed =>
{
    var console = AnsiConsole.Console;
    DeploymentSettings settings;
    PackingSettings packing;
    // Both settings files load before the build starts, so a SettingsException ends with code 2,
    // apart from the 1 of a failed build.
    try
    {
        settings = DeploymentSettings.Load(parsed.GetValue(settingsOption)!.FullName);
        packing = PackingSettings.Load(parsed.GetValue(packingOption)!.FullName);
    }
    catch (SettingsException e)
    {
        Console.Error.WriteLine(e.Message);
        return 2;
    }
    PackReport? report = null;
    try
    {
        // Start runs the callback to its end before returning and lets its exceptions through to
        // the catches below.
        console.Progress().AutoClear(true).Start(progress =>
        {
            var tasks = new Dictionary<string, ProgressTask>();
            var options = new PackOptions(parsed.GetValue(source)!, parsed.GetValue(output)!, settings, packing)
            {
                EncryptScripts = parsed.GetValue(encryptScripts),
                EncipherConfig = parsed.GetValue(encipherConfig),
                FirstRelease = parsed.GetValue(firstRelease),
                Progress = step =>
                {
                    // A stage gets its bar at its first step, which also fixes the bar's maximum.
                    // A total of 0 becomes a maximum of 1, and since 0 >= 0 the bar stops at once.
                    // The name is escaped because square brackets in a description would be read
                    // as markup.
                    if (!tasks.TryGetValue(step.Stage, out var task))
                        tasks[step.Stage] = task = progress.AddTask(Markup.Escape(step.Stage), maxValue: Math.Max(1, step.Total));
                    task.Value = step.Done;
                    if (step.Done >= step.Total) task.StopTask();
                },
            };
            report = ContentPacker.Build(options);
        });
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine("the output could not be written: " + e.Message);
        return 1;
    }
    catch (PackException e)
    {
        Console.Error.WriteLine(e.Message);
        Console.Error.WriteLine("build failed; the output folder is unchanged");
        return 1;
    }
    // Reached only when Build has returned, so the report is set.
    Summary.Write(console, report!);
    return 0;
});

var keygen = new Command("keygen", "Print a new Ed25519 content signing key pair to put into the deployment settings");
keygen.SetAction(_ =>
{
    var (privateKey, publicKey) = ContentSignature.NewKeyPair();
    // The two lines belong to different settings files but must come from the same run, since a
    // signature made with one pair's private key does not verify with another's public key.
    Console.WriteLine("\"content\": { \"signingPublicKey\": \"" + publicKey + "\" }");
    Console.WriteLine("\"signingKey\": \"" + privateKey + "\"   (in " + PackingSettings.DefaultFileName + ": a secret, kept with the packer only)");
    return 0;
});

// A command that draws pictures into a folder: 0, or 1 with the reason when the files cannot be written.
static Command DrawingCommand(string name, string description, string what, Argument<string> folder, Action<string> write)
{
    var command = new Command(name, description) { folder };
    command.SetAction(parsed =>
    {
        try
        {
            // The argument is required, so the parser rejects a missing folder before this runs.
            write(parsed.GetValue(folder)!);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("the " + what + " could not be written: " + e.Message);
            return 1;
        }
    });
    return command;
}

var avatars = DrawingCommand("avatars", "Draw the built-in default avatars", "avatars",
    new Argument<string>("OUT") { Description = "Folder for img_1.png to img_200.png (the player's Resources/Head)" }, DefaultAvatars.Write);
var cards = DrawingCommand("cards", "Draw the playing cards: " + CardFaces.SheetPath + " and " + CardFaces.AtlasName + ".atlas.json", "cards",
    new Argument<string>("ASSETS") { Description = "A content root's assets folder (content/games/Game_3/assets)" }, CardFaces.Write);

var cardPictures = DrawingCommand("card-pictures", "Draw the playing cards one picture each: " + CardPictures.Folder + "/card_N.png and card_back.png",
    "card pictures", new Argument<string>("ASSETS") { Description = "A content root's assets folder (content/games/Game_2/assets)" }, CardPictures.Write);

var mahjongArt = DrawingCommand("mahjong-art", "Draw the mahjong table's tiles, hands, dice and table into a game's source folder", "mahjong art",
    new Argument<string>("GAME") { Description = "The game's source folder (content/games/Game_1)" }, MahjongArt.Write);

// A command can be called only once it is listed here.
var root = new RootCommand("Zendrel content packer") { build, keygen, avatars, cards, cardPictures, mahjongArt };
return root.Parse(args).Invoke();
