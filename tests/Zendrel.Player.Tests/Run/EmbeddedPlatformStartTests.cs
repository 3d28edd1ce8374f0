/*
 * Starts the embedded platform with a working or blocked data folder and a finished, failing or
 * real content build, and compares this process's listening sockets before and after. The socket
 * snapshots come from Linux's /proc, so these tests need that system. Start loads the installed
 * settings and passes the build on as a task, which lets the servers start while the build is
 * still running.
 */
namespace Zendrel.Player.Tests;

/// <summary>The embedded platform's servers start together while its content is checked, once the settings files are
/// read: whichever part fails, the start fails as before and no server it started is left listening.</summary>
public sealed class EmbeddedPlatformStartTests : IDisposable
{
    const string BuildFailure = "content: cannot build the content: no space left";

    readonly string _root = Directory.CreateTempSubdirectory("zendrel-embedded-platform-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Each read creates the folder if needed and returns the same path, so repeated reads do no
    /// harm.
    /// </summary>
    string Content => Directory.CreateDirectory(Path.Combine(_root, "content")).FullName;

    /// <summary>A data folder the web server cannot create: a file stands in its place.</summary>
    string BlockedDataFolder()
    {
        // This is the same path the other cases use as a data folder; with a file there, a
        // directory of that name cannot be created.
        var path = Path.Combine(_root, "platform");
        File.WriteAllText(path, "");
        return path;
    }

    static Task<EmbeddedPlatform> Start(string content, string dataFolder, Task built) => EmbeddedPlatform.StartAsync(
        DeploymentSettings.Load(Path.Combine(AppContext.BaseDirectory, DeploymentSettings.DefaultFileName)),
        PackingSettings.Load(Path.Combine(AppContext.BaseDirectory, PackingSettings.DefaultFileName)),
        PlatformSettings.Load(Path.Combine(AppContext.BaseDirectory, PlatformSettings.DefaultFileName)),
        content, dataFolder, built);

    /// <summary>
    /// The exception is held in the returned task and surfaces when the task is awaited, not when
    /// this method is called.
    /// </summary>
    static Task FailedBuild() => Task.Run(() => throw new StartFailure(BuildFailure));

    public static TheoryData<string> Failures => new() { "web host", "content build", "both" };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_failed_part_fails_the_start_as_before_and_leaves_no_server_listening(string failing)
    {
        // For "both", the folder is blocked and the build fails too, which tests which of the two
        // failures is reported.
        var dataFolder = failing is "web host" or "both" ? BlockedDataFolder() : Path.Combine(_root, "platform");
        var built = failing is "content build" or "both" ? FailedBuild() : Task.CompletedTask;
        // Taken before the start, so sockets the test process already had open do not count as
        // left behind.
        var before = ListeningSockets();

        var failure = await Assert.ThrowsAsync<StartFailure>(() => Start(Content, dataFolder, built));

        // The content is checked first, so its failure is the one reported.
        if (failing == "web host") Assert.StartsWith("cannot start the embedded platform: ", failure.Message, StringComparison.Ordinal);
        else Assert.Equal(BuildFailure, failure.Message);
        // The sets hold inodes, not a count, so one socket closing while another leaks would still
        // show.
        Assert.Equal(before, ListeningSockets());
    }

    [Fact]
    public async Task A_started_platform_listens_until_disposed()
    {
        var before = ListeningSockets();
        var content = Content;
        // The build runs on the thread pool and may be unfinished when Start is called; both must
        // use the same content folder.
        var built = Task.Run(() => DemoContent.Build(DemoContent.Find(null), content,
            DeploymentSettings.Load(Path.Combine(AppContext.BaseDirectory, DeploymentSettings.DefaultFileName)),
            PackingSettings.Load(Path.Combine(AppContext.BaseDirectory, PackingSettings.DefaultFileName))));

        using (var platform = await Start(content, Path.Combine(_root, "platform"), built))
        {
            // Except removes the sockets that were there before, leaving the four this platform
            // opened.
            Assert.Equal(4, ListeningSockets().Except(before).Count());
            using var http = new HttpClient();
            // The served configuration must name the running platform's own update address, which
            // shows that the content is reachable and was built for it.
            Assert.Contains(platform.Settings.Servers.UpdateUrl, await http.GetStringAsync(platform.Servers.ContentUrl + "Config/gameconfig.xml"), StringComparison.Ordinal);
        }
        Assert.Equal(before, ListeningSockets());
    }

    [Fact]
    public void A_settings_file_read_while_the_window_opens_that_fails_ends_the_start_before_anything_is_written_or_listens()
    {
        var missing = Path.Combine(_root, "zendrel.platform.json");
        var data = Path.Combine(_root, "data");
        // The platform file was never created, so reading it has to fail before the data folder is
        // made or a port is opened.
        var before = ListeningSockets();

        var failure = Assert.Throws<StartFailure>(() => PlayerSession.Open(new PlayerOptions { PlatformFile = missing, Headless = true, DataFolder = data }));

        Assert.Contains(missing, failure.Message, StringComparison.Ordinal);
        Assert.False(Directory.Exists(data), "nothing is written");
        Assert.Equal(before, ListeningSockets());
    }

    /// <summary>The inodes of this process's listening TCP sockets.</summary>
    static SortedSet<string> ListeningSockets()
    {
        // Collects the inodes of this process's sockets from its descriptor links:
        // "socket:[48213]" gives "48213".
        var mine = new HashSet<string>(StringComparer.Ordinal);
        foreach (var fd in Directory.EnumerateFileSystemEntries("/proc/self/fd"))
        {
            // A descriptor may close between being listed and being read, so an IOException only
            // skips that entry.
            try
            {
                if (new FileInfo(fd).LinkTarget is { } target && target.StartsWith("socket:[", StringComparison.Ordinal))
                    mine.Add(target["socket:[".Length..^1]);
            }
            catch (IOException) { }
        }
        var listening = new SortedSet<string>(StringComparer.Ordinal);
        // These tables list the sockets of the whole network namespace, other processes' included,
        // so rows are matched against the inodes gathered above.
        foreach (var table in new[] { "/proc/self/net/tcp", "/proc/self/net/tcp6" })
        {
            // The IPv6 table is missing where the kernel has IPv6 off.
            if (!File.Exists(table)) continue;
            // The first line holds the column headings.
            foreach (var line in File.ReadLines(table).Skip(1))
            {
                // Once the padding is dropped, column 3 is the socket state and column 9 the
                // inode; shorter rows are passed over.
                var columns = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // "0A": the listen state.
                if (columns.Length > 9 && columns[3] == "0A" && mine.Contains(columns[9])) listening.Add(columns[9]);
            }
        }
        return listening;
    }
}
