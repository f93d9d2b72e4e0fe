/*
 * Checks where saves and settings go on Unix, macOS and Windows, without depending on the machine
 * running the tests. The host kind, the environment lookup and the home folder are passed into
 * DataFolders, so the tables can cover the platforms from any one of them. A folder given
 * explicitly overrides all of that.
 */
namespace Wildshot.Runtime.Tests;

public class DataFoldersTests
{
    private const string Home = "/home/ann";

    private static Func<string, string?> Environment(params (string Name, string Value)[] variables) =>
        name => variables.FirstOrDefault(v => v.Name == name).Value;

    /// <summary>
    /// An empty or relative XDG_DATA_HOME is ignored in favour of the default under the home
    /// folder. The config variable has no effect on the data folder, and macOS does not look at the
    /// XDG variable.
    /// </summary>
    [Theory]
    [InlineData("unix", null, null, "/home/ann/.local/share/wildshot")]
    [InlineData("unix", "XDG_DATA_HOME", "/data", "/data/wildshot")]
    [InlineData("unix", "XDG_DATA_HOME", "", "/home/ann/.local/share/wildshot")]
    [InlineData("unix", "XDG_DATA_HOME", "relative/data", "/home/ann/.local/share/wildshot")]
    [InlineData("unix", "XDG_CONFIG_HOME", "/config", "/home/ann/.local/share/wildshot")]
    [InlineData("mac", "XDG_DATA_HOME", "/data", "/home/ann/Library/Application Support/Wildshot")]
    [InlineData("windows", "APPDATA", "/roaming", "/roaming/Wildshot")]
    [InlineData("windows", null, null, "/home/ann/AppData/Roaming/Wildshot")]
    public void Data_folder_follows_the_platform_convention(string host, string? variable, string? value, string expected)
    {
        var environment = variable is null ? Environment() : Environment((variable, value!));
        string folder = DataFolders.ResolveDataFolder(null, Host(host), environment, Home);
        Assert.Equal(Normalize(expected), Normalize(folder));
    }

    /// <summary>
    /// The mirror of the data table: here XDG_CONFIG_HOME counts and XDG_DATA_HOME does not. The
    /// macOS and Windows rows give the same folder as for data.
    /// </summary>
    [Theory]
    [InlineData("unix", null, null, "/home/ann/.config/wildshot")]
    [InlineData("unix", "XDG_CONFIG_HOME", "/config", "/config/wildshot")]
    [InlineData("unix", "XDG_DATA_HOME", "/data", "/home/ann/.config/wildshot")]
    [InlineData("mac", null, null, "/home/ann/Library/Application Support/Wildshot")]
    [InlineData("windows", "APPDATA", "/roaming", "/roaming/Wildshot")]
    public void Config_folder_follows_the_platform_convention(string host, string? variable, string? value, string expected)
    {
        var environment = variable is null ? Environment() : Environment((variable, value!));
        string folder = DataFolders.ResolveConfigFolder(null, Host(host), environment, Home);
        Assert.Equal(Normalize(expected), Normalize(folder));
    }

    [Fact]
    public void Given_folder_wins_and_is_made_absolute()
    {
        var environment = Environment(("XDG_DATA_HOME", "/data"));
        string folder = DataFolders.ResolveDataFolder("saves", DataFolders.HostKind.Unix, environment, Home);
        // The given folder beats XDG_DATA_HOME, is resolved against the current directory, and
        // gets no application name appended.
        Assert.Equal(Path.GetFullPath("saves"), folder);
        Assert.Equal(Path.GetFullPath("saves"), DataFolders.ResolveConfigFolder("saves"));
        // With the optional arguments left out the result depends on the real machine, so only its
        // being rooted can be checked.
        Assert.True(Path.IsPathRooted(DataFolders.ResolveDataFolder(null)));
    }

    private static DataFolders.HostKind Host(string name) => name switch
    {
        "windows" => DataFolders.HostKind.Windows,
        "mac" => DataFolders.HostKind.MacOS,
        _ => DataFolders.HostKind.Unix,
    };

    /// <summary>
    /// Joined paths may contain backslashes when the tests run on Windows; the expected values use
    /// forward slashes.
    /// </summary>
    private static string Normalize(string path) => path.Replace('\\', '/');
}
