using System.Runtime.CompilerServices;
using Wildshot.Runtime;

namespace Wildshot.Game;

/// <summary>
/// The player's settings while the game runs, found in <see cref="Engine.Services"/>. Every change is
/// checked, applied at once and saved: volumes through the audio groups, the field of view on the player's
/// main camera ("PlayerCamera"), sensitivities and inversion in the looks, keys in the host's key map, the
/// window, the gamepad and the on-screen controls. Each scene that starts gets the settings again.
/// A key already bound to another action is refused with a message and nothing is saved.
/// </summary>
public sealed class SettingsManager
{
    public const string PlayerCameraName = "PlayerCamera";

    private readonly Engine _engine;
    private readonly SettingsFile? _file;
    private GameSettings _settings;
    private bool _deferSaving;
    private bool _savePending;

    public SettingsManager(Engine engine, SettingsFile? file, ISettingsHost? host = null)
    {
        _engine = engine;
        _file = file;
        Host = host;
        _settings = file?.Load(host?.ScreenSize) ?? new GameSettings();
        engine.SceneStarted += _ => ApplyToScene();
    }

    /// <summary>The manager of an engine, or null when the game runs without one.</summary>
    public static SettingsManager? Of(Engine engine) => engine.Services.Find<SettingsManager>();

    /// <summary>How the final shot's cameras play in this engine: the player's setting, or on where no settings run (tests, tools).</summary>
    public static KillCameraMode KillCameraOf(Engine engine) => Of(engine)?._settings.KillCamera ?? KillCameraMode.On;

    /// <summary>Makes a manager, registers it and applies what it read.</summary>
    public static SettingsManager Install(Engine engine, SettingsFile? file, ISettingsHost? host = null)
    {
        var manager = new SettingsManager(engine, file, host);
        engine.Services.Register(manager);
        manager.ApplyAll();
        return manager;
    }

    public ISettingsHost? Host { get; }

    /// <summary>A copy of the settings in force.</summary>
    public GameSettings Current => _settings.Clone();

    /// <summary>Raised after every accepted change (the settings screen redraws its values).</summary>
    public event Action? Changed;

    /// <summary>
    /// While true (a slider is being dragged) changes still apply at once but are saved only when it turns
    /// false again, so a drag writes the file once and not every frame.
    /// </summary>
    public bool DeferSaving
    {
        get => _deferSaving;
        set
        {
            _deferSaving = value;
            if (!value)
                SavePending();
        }
    }

    /// <summary>Writes a change held back by <see cref="DeferSaving"/> (the host calls it as it closes).</summary>
    public void SavePending()
    {
        if (!_savePending)
            return;
        _savePending = false;
        _file?.Save(_settings);
    }

    public bool TouchControlsVisible => _settings.TouchControlsVisible(Host?.MouseAvailable ?? false);

    public void SetMasterVolume(float value) => Change(s => s.MasterVolume = Clamp(value, GameSettings.MinVolume, GameSettings.MaxVolume, s.MasterVolume));

    public void SetMusicVolume(float value) => Change(s => s.MusicVolume = Clamp(value, GameSettings.MinVolume, GameSettings.MaxVolume, s.MusicVolume));

    public void SetEffectsVolume(float value) => Change(s => s.EffectsVolume = Clamp(value, GameSettings.MinVolume, GameSettings.MaxVolume, s.EffectsVolume));

    public void SetFieldOfView(float value) => Change(s => s.FieldOfView = Clamp(value, GameSettings.MinFieldOfView, GameSettings.MaxFieldOfView, s.FieldOfView));

    public void SetLookSensitivity(float value) =>
        Change(s => s.LookSensitivity = Clamp(value, GameSettings.MinLookSensitivity, GameSettings.MaxLookSensitivity, s.LookSensitivity));

    public void SetScopedSensitivity(float value) =>
        Change(s => s.ScopedSensitivity = Clamp(value, GameSettings.MinScopedSensitivity, GameSettings.MaxScopedSensitivity, s.ScopedSensitivity));

    public void SetInvertLook(bool on) => Change(s => s.InvertLook = on);

    public void SetGamepad(bool on) => Change(s => s.GamepadEnabled = on);

    public void SetVerticalSync(bool on) => Change(s => s.VerticalSync = on);

    public void SetPauseOnFocusLoss(bool on) => Change(s => s.PauseOnFocusLoss = on);

    /// <summary>The host's window lost focus: the level pauses itself when the player wants it to. True when it paused.</summary>
    public bool WindowFocusLost() => _settings.PauseOnFocusLoss && GameManager.Instance is { } game && game.PauseForLostFocus();

    public void SetWindowMode(WindowMode mode) => Change(s => s.WindowMode = mode);

    public void SetTouchControls(TouchControlsMode mode) => Change(s => s.TouchControls = mode);

    public void SetKillCamera(KillCameraMode mode) => Change(s => s.KillCamera = mode);

    /// <summary>A scale from <see cref="GameSettings.RenderScales"/> (others within range are kept as they are).</summary>
    public void SetRenderScale(float scale) => Change(s => s.RenderScale = GameSettings.ValidRenderScale(scale) ? scale : s.RenderScale);

    /// <summary>Sets the window size; one the screen cannot hold is refused with a message.</summary>
    public bool TrySetResolution(int width, int height, out string message)
    {
        if (!GameSettings.ValidResolution(width, height, Host?.ScreenSize))
        {
            message = $"A {width}x{height} window does not fit this screen.";
            return false;
        }
        Change(s =>
        {
            s.Width = width;
            s.Height = height;
        });
        message = "";
        return true;
    }

    /// <summary>The window sizes the screen can hold, smallest first.</summary>
    public IReadOnlyList<(int Width, int Height)> AvailableResolutions =>
        GameSettings.Resolutions.Where(r => GameSettings.ValidResolution(r.Width, r.Height, Host?.ScreenSize)).ToArray();

    /// <summary>
    /// Binds an action to a key. Refused, with a message saying why and nothing saved, when the action or
    /// key does not exist, the key belongs to the window (F11, F12) or another action already has it.
    /// </summary>
    public bool TryBind(string action, string key, out string message)
    {
        InputAction? found = InputActions.Find(action);
        if (found is null)
        {
            message = $"There is no action called {action}.";
            return false;
        }
        if (KeyNames.Reserved.Contains(key, StringComparer.OrdinalIgnoreCase))
        {
            message = $"{key} is kept for the window and cannot be bound.";
            return false;
        }
        string? name = KeyNames.Normalize(key);
        if (name is null)
        {
            message = $"{key} is not a key that can be bound.";
            return false;
        }
        if (_settings.ActionOnKey(name, found.Name) is { } other)
        {
            message = $"{KeyNames.Label(name)} is already bound to {InputActions.Find(other)?.Label ?? other}. Choose another key, or rebind that first.";
            return false;
        }
        Change(s => s.Bindings[found.Name] = name);
        message = $"{found.Label}: {KeyNames.Label(name)}";
        return true;
    }

    /// <summary>Every action back on its default key.</summary>
    public void ResetBindings() => Change(s => s.Bindings = InputActions.DefaultBindings());

    /// <summary>Applies everything: the engine and host parts, and the running scene.</summary>
    public void ApplyAll()
    {
        Host?.ApplyWindow(_settings.WindowMode, _settings.Width, _settings.Height, _settings.VerticalSync);
        Host?.ApplyBindings(_settings.Bindings);
        Host?.ApplyGamepad(_settings.GamepadEnabled);
        Host?.ApplyRenderScale(_settings.RenderScale);
        ApplyAudio();
        ApplyToScene();
    }

    /// <summary>The parts that live in the scene: the view's field of view, the looks, the on-screen controls.</summary>
    public void ApplyToScene()
    {
        if (_engine.FindObject(PlayerCameraName)?.GetComponent<Camera>() is { } camera)
            camera.FieldOfView = _settings.FieldOfView;
        foreach (Weapon weapon in _engine.FindComponents<Weapon>(includeInactive: true))
            ApplyFieldOfView(weapon);
        foreach (YawLook look in _engine.FindComponents<YawLook>(includeInactive: true))
        {
            look.NormalSensitivity = _settings.LookSensitivity;
            look.AimSensitivity = _settings.ScopedSensitivity;
        }
        foreach (PitchLook look in _engine.FindComponents<PitchLook>(includeInactive: true))
        {
            look.NormalSensitivity = _settings.LookSensitivity;
            look.AimSensitivity = _settings.ScopedSensitivity;
            look.InvertLook = _settings.InvertLook;
        }
        foreach (TouchControlsVisibility controls in _engine.FindComponents<TouchControlsVisibility>(includeInactive: true))
            controls.Show(TouchControlsVisible);
    }

    /// <summary>What each gun was built with, before the player's field of view changed it.</summary>
    private sealed record GunViews(float Normal, float Aim);

    private readonly ConditionalWeakTable<Weapon, GunViews> _gunViews = new();

    /// <summary>
    /// A gun eases the main view to its own normal and aimed fields of view: the normal one becomes the
    /// player's, and the aimed one keeps its zoom against it (a gun built at 65 and 45 aims at 45/65 of
    /// the player's view). A view already easing to the old value eases to the new one.
    /// </summary>
    private void ApplyFieldOfView(Weapon weapon)
    {
        GunViews built = _gunViews.GetValue(weapon, w => new GunViews(w.NormalFieldOfView, w.AimFieldOfView));
        float normal = _settings.FieldOfView;
        float aim = built.Normal > 0 ? built.Aim * normal / built.Normal : built.Aim;
        if (weapon.NextFieldOfView == weapon.NormalFieldOfView)
            weapon.NextFieldOfView = normal;
        else if (weapon.NextFieldOfView == weapon.AimFieldOfView)
            weapon.NextFieldOfView = aim;
        weapon.NormalFieldOfView = normal;
        weapon.AimFieldOfView = aim;
    }

    private void ApplyAudio()
    {
        _engine.Audio.MasterVolume = _settings.MasterVolume;
        _engine.Audio.MusicVolume = _settings.MusicVolume;
        _engine.Audio.EffectsVolume = _settings.EffectsVolume;
    }

    private void Change(Action<GameSettings> change)
    {
        GameSettings before = _settings.Clone();
        change(_settings);
        if (SettingsFile.Serialize(before).AsSpan().SequenceEqual(SettingsFile.Serialize(_settings)))
            return;
        if (before.WindowMode != _settings.WindowMode || before.Width != _settings.Width || before.Height != _settings.Height
            || before.VerticalSync != _settings.VerticalSync)
            Host?.ApplyWindow(_settings.WindowMode, _settings.Width, _settings.Height, _settings.VerticalSync);
        if (!before.Bindings.OrderBy(p => p.Key).SequenceEqual(_settings.Bindings.OrderBy(p => p.Key)))
            Host?.ApplyBindings(_settings.Bindings);
        if (before.GamepadEnabled != _settings.GamepadEnabled)
            Host?.ApplyGamepad(_settings.GamepadEnabled);
        if (before.RenderScale != _settings.RenderScale)
            Host?.ApplyRenderScale(_settings.RenderScale);
        ApplyAudio();
        ApplyToScene();
        _savePending = true;
        if (!_deferSaving)
            SavePending();
        Changed?.Invoke();
    }

    private static float Clamp(float value, float min, float max, float fallback) =>
        float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;
}
