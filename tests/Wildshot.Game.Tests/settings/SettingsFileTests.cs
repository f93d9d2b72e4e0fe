/*
 * Checks how settings are written to a file and read back, using a real folder on disk and a log
 * whose warnings are counted. A test usually puts a file in place, by saving settings or by
 * writing raw JSON, then loads it through a new SettingsFile and compares the result with the
 * defaults. Damage is judged by three signs together: the values loaded, the copies set aside in
 * the folder and the number of warnings. The folder and the log belong to one test, but every
 * SettingsFile made in that test shares them, so warning counts add up over successive loads.
 */
using System.Text;
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own folder; xUnit builds a new instance per test case,
    /// so no case sees another's files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "wildshot-tests", Guid.NewGuid().ToString("N"));
    private readonly Log log = new();

    public SettingsFileTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // Directory.Delete throws when the folder is missing, hence the check first.
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// A new object on each call means a load after a save has to come from the disk, not from
    /// anything the saving object remembers. The method's name hides the File class here, so file
    /// calls are written out as System.IO.File.
    /// </summary>
    private SettingsFile File() => new(folder, log);

    private void Write(string json) => System.IO.File.WriteAllText(Path.Combine(folder, SettingsFile.FileName), json);

    /// <summary>
    /// The trailing wildcard matches whatever suffix a set-aside copy gets after ".damaged-".
    /// </summary>
    private string[] SetAside() => Directory.GetFiles(folder, SettingsFile.FileName + ".damaged-*");

    [Fact]
    public void Every_setting_survives_a_save_and_a_load()
    {
        var saved = new GameSettings
        {
            MasterVolume = 0.25f, MusicVolume = 0f, EffectsVolume = 0.5f, FieldOfView = 90, LookSensitivity = 3.5f,
            ScopedSensitivity = 0.75f, InvertLook = true, GamepadEnabled = false, WindowMode = WindowMode.Fullscreen,
            Width = 1600, Height = 900, VerticalSync = false, TouchControls = TouchControlsMode.Shown,
            KillCamera = KillCameraMode.Off, RenderScale = GameSettings.AutomaticRenderScale,
        };
        saved.Bindings["Jump"] = "J";
        saved.Bindings["Fire"] = "MouseMiddle";
        Assert.True(File().Save(saved));

        // The saved 1600x900 window fits this 1920x1080 screen, so the size has no reason to be
        // reset.
        GameSettings loaded = File().Load((1920, 1080));

        // Comparing the serialized bytes covers every value that gets written, without an
        // assertion for each one.
        Assert.Equal(SettingsFile.Serialize(saved), SettingsFile.Serialize(loaded));
        Assert.Equal("J", loaded.KeyOf("Jump"));
        Assert.Empty(SetAside());
        Assert.Equal(0, log.Count(LogLevel.Warning));
        // Written whole and renamed into place: no temporary file is left behind.
        Assert.Equal([SettingsFile.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_quietly()
    {
        GameSettings loaded = File().Load();
        Assert.Equal(SettingsFile.Serialize(new GameSettings()), SettingsFile.Serialize(loaded));
        Assert.Equal(0, log.Count(LogLevel.Warning));
        Assert.Equal(1f, loaded.MasterVolume);
        Assert.Equal(GameSettings.DefaultFieldOfView, loaded.FieldOfView);
        Assert.Equal("W", loaded.KeyOf("MoveForward"));
        Assert.Equal(TouchControlsMode.Automatic, loaded.TouchControls);
        // In automatic mode the answer depends on the mouse alone: hidden with one, shown without.
        Assert.False(loaded.TouchControlsVisible(mouseAvailable: true));
        Assert.True(loaded.TouchControlsVisible(mouseAvailable: false));
    }

    /// <summary>
    /// Each case pairs one bad value with a good musicVolume of 0.3, which must survive. The second
    /// argument is text the warning has to contain, so the player can tell which value was refused.
    /// </summary>
    [Theory]
    [InlineData("{\"fieldOfView\": 500, \"musicVolume\": 0.3}", "fieldOfView")]
    [InlineData("{\"masterVolume\": -3, \"musicVolume\": 0.3}", "masterVolume")]
    [InlineData("{\"lookSensitivity\": \"fast\", \"musicVolume\": 0.3}", "lookSensitivity")]
    [InlineData("{\"bindings\": {\"Jump\": \"Hyperspace\", \"Reload\": \"T\"}, \"musicVolume\": 0.3}", "Hyperspace")]
    [InlineData("{\"width\": 7680, \"height\": 4320, \"musicVolume\": 0.3}", "7680x4320")]
    [InlineData("{\"windowMode\": \"borderless\", \"musicVolume\": 0.3}", "windowMode")]
    [InlineData("{\"killCamera\": \"sometimes\", \"musicVolume\": 0.3}", "killCamera")]
    [InlineData("{\"renderScale\": 0.2, \"musicVolume\": 0.3}", "renderScale")]
    public void A_bad_value_goes_back_to_its_default_the_rest_is_kept_and_the_file_is_set_aside_once(string json, string named)
    {
        Write(json);
        GameSettings loaded = File().Load((1920, 1080));

        var defaults = new GameSettings();
        Assert.Equal(0.3f, loaded.MusicVolume);
        // These checks run for every case: the broken value must have gone back to its default,
        // and the values the JSON leaves out must have theirs too.
        Assert.Equal(defaults.FieldOfView, loaded.FieldOfView);
        Assert.Equal(defaults.MasterVolume, loaded.MasterVolume);
        Assert.Equal(defaults.LookSensitivity, loaded.LookSensitivity);
        Assert.Equal("Space", loaded.KeyOf("Jump"));
        Assert.Equal((1280, 720), (loaded.Width, loaded.Height));
        Assert.Equal(WindowMode.Windowed, loaded.WindowMode);
        Assert.Equal((KillCameraMode.On, 1f), (loaded.KillCamera, loaded.RenderScale));
        // Only the bindings case names Reload. Its valid "T" must survive although Jump, beside
        // it, has an unknown key.
        if (json.Contains("Reload"))
            Assert.Equal("T", loaded.KeyOf("Reload"));
        Assert.Single(SetAside());
        Assert.Equal(1, log.Count(LogLevel.Warning));
        Assert.Equal(1, log.Count(LogLevel.Warning, named));
        // The repaired settings are in place: the kept value outlives the run and nothing more is said.
        Assert.Equal(0.3f, File().Load((1920, 1080)).MusicVolume);
        Assert.Equal(1, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_file_an_editor_saved_with_a_byte_order_mark_reads_as_it_is()
    {
        byte[] text = SettingsFile.Serialize(new GameSettings { FieldOfView = 80, InvertLook = true });
        // EF BB BF is the UTF-8 byte order mark, placed before otherwise valid text.
        System.IO.File.WriteAllBytes(Path.Combine(folder, SettingsFile.FileName), [0xEF, 0xBB, 0xBF, .. text]);

        GameSettings loaded = File().Load();

        Assert.Equal(80, loaded.FieldOfView);
        Assert.True(loaded.InvertLook);
        Assert.Empty(SetAside());
        Assert.Equal(0, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_file_cut_short_gives_the_defaults_and_is_set_aside()
    {
        var good = new GameSettings { FieldOfView = 80 };
        byte[] bytes = SettingsFile.Serialize(good);
        // Half of the bytes leaves the JSON object unclosed, so nothing in it can be parsed, not
        // even the field of view of 80.
        System.IO.File.WriteAllBytes(Path.Combine(folder, SettingsFile.FileName), bytes[..(bytes.Length / 2)]);

        GameSettings loaded = File().Load();

        Assert.Equal(GameSettings.DefaultFieldOfView, loaded.FieldOfView);
        string aside = Assert.Single(SetAside());
        // The copy must hold the damaged bytes exactly, so that nothing the player had is lost.
        Assert.Equal(bytes[..(bytes.Length / 2)], System.IO.File.ReadAllBytes(aside));
        Assert.Equal(1, log.Count(LogLevel.Warning, "does not read as settings"));
        // The next load finds the defaults written back and says nothing more.
        File().Load();
        Assert.Equal(1, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_file_from_a_newer_version_keeps_what_this_one_understands_and_is_not_overwritten()
    {
        Write("{\"version\": 7, \"fieldOfView\": 75, \"hdr\": true}");
        GameSettings loaded = File().Load();

        Assert.Equal(75f, loaded.FieldOfView);
        string aside = Assert.Single(SetAside());
        // The unknown "hdr" entry has no place in the loaded settings; the set-aside copy still
        // carries it.
        Assert.Contains("\"hdr\"", System.IO.File.ReadAllText(aside));
        Assert.Equal(1, log.Count(LogLevel.Warning, "newer version"));
    }

    [Fact]
    public void Two_actions_on_one_key_in_a_file_both_go_back_to_their_defaults()
    {
        // "X" and "x" count as the same key, so Jump and Crouch clash and both lose their choice.
        // Reload's "space" is kept and comes back spelled "Space".
        Write("{\"bindings\": {\"Jump\": \"X\", \"Crouch\": \"x\", \"Reload\": \"space\"}}");
        GameSettings loaded = File().Load();

        Assert.Equal("Space", loaded.KeyOf("Reload"));
        Assert.Equal("C", loaded.KeyOf("Crouch"));
        // Jump's default is taken by the kept choice for Reload: Jump waits for a key.
        Assert.Equal("", loaded.KeyOf("Jump"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "share the key"));
        // Unbound actions hold an empty key and are left out, since several of them would not be a
        // clash.
        var keys = loaded.Bindings.Values.Where(k => k.Length > 0).ToArray();
        Assert.Equal(keys.Length, keys.Distinct(StringComparer.OrdinalIgnoreCase).Count());
    }

    [Fact]
    public void On_a_screen_smaller_than_the_default_window_the_default_is_the_screen_and_is_not_complained_about_again()
    {
        Assert.Equal((1024, 600), (File().Load((1024, 600)).Width, File().Load((1024, 600)).Height));
        // 1280 by 720 exceeds the 1024 by 600 screen, so this load warns once. The total of one at
        // the end shows that the loads before and after it were silent.
        Write("{\"width\": 1280, \"height\": 720}");
        GameSettings loaded = File().Load((1024, 600));
        Assert.Equal((1024, 600), (loaded.Width, loaded.Height));
        File().Load((1024, 600));
        Assert.Equal(1, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Without_a_known_screen_any_size_from_the_smallest_up_is_kept()
    {
        Write("{\"width\": 2560, \"height\": 1440}");
        Assert.Equal(2560, File().Load().Width);
        // Too small even with no screen to compare against, so the width returns to 1280.
        Write("{\"width\": 320, \"height\": 200}");
        Assert.Equal(1280, File().Load().Width);
    }

    [Fact]
    public void A_save_into_a_folder_that_cannot_be_made_is_said_once_and_keeps_the_game_going()
    {
        // An ordinary file stands where a parent folder would be needed, so creating "config"
        // beneath it must fail.
        string blocker = Path.Combine(folder, "blocker");
        System.IO.File.WriteAllText(blocker, "");
        var file = new SettingsFile(Path.Combine(blocker, "config"), log);
        Assert.False(file.Save(new GameSettings()));
        // The same object saves again: the failure is still returned, but the warning count stays
        // at one.
        Assert.False(file.Save(new GameSettings { FieldOfView = 70 }));
        Assert.Equal(1, log.Count(LogLevel.Warning, "could not save"));
    }

    [Fact]
    public void The_file_is_readable_json_naming_every_action()
    {
        string text = Encoding.UTF8.GetString(SettingsFile.Serialize(new GameSettings()));
        // The match includes the single space after the colon, so a change in the JSON layout
        // fails here too.
        foreach (InputAction action in InputActions.All)
            Assert.Contains($"\"{action.Name}\": \"{action.DefaultKey}\"", text);
        Assert.Contains("\"windowMode\": \"windowed\"", text);
    }
}
