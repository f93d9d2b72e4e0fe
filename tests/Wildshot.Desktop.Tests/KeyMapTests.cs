/*
 * Checks KeyMap, the table that ties keys and mouse buttons to named game inputs, against the key
 * names and default bindings of the game's settings. KeyMap is static, so a map applied by one
 * test would be seen by the next. Dispose therefore applies the defaults again after every test.
 */
using Raylib_cs;
using Wildshot.Desktop.Input;
using Wildshot.Game;

namespace Wildshot.Desktop.Tests;

[Collection(nameof(KeyMapTests))]
public sealed class KeyMapTests : IDisposable
{
    public void Dispose() => KeyMap.Apply(InputActions.DefaultBindings());

    [Fact]
    public void Every_key_name_the_settings_may_store_is_a_real_key_and_reads_back_as_itself()
    {
        foreach (string name in KeyNames.All)
        {
            if (KeyNames.IsMouseButton(name))
            {
                Assert.NotNull(KeyMap.FindMouseButton(name));
                continue;
            }
            KeyboardKey? key = KeyMap.FindKey(name);
            Assert.True(key is not null, $"{name} is not a key");
            // The round trip also means that no two stored names may share one key, since NameOf
            // could return only one of them.
            Assert.Equal(name, KeyMap.NameOf(key!.Value));
        }
        // F12 is a real key that has no name for the settings, so the lookup gives null.
        Assert.Null(KeyMap.NameOf(KeyboardKey.F12));
    }

    [Fact]
    public void The_default_map_is_the_documented_layout_with_second_keys_for_moving()
    {
        Assert.Contains(new KeyBinding(KeyboardKey.W, "Vertical", 1), KeyMap.Bindings);
        Assert.Contains(new KeyBinding(KeyboardKey.Up, "Vertical", 1), KeyMap.Bindings);
        Assert.Contains(new KeyBinding(KeyboardKey.LeftShift, "Fire2"), KeyMap.Bindings);
        Assert.Contains(new KeyBinding(KeyboardKey.Escape, "Pause"), KeyMap.Bindings);
        Assert.Contains(new MouseBinding(MouseButton.Left, "Fire1"), KeyMap.MouseBindings);
        Assert.Contains(new MouseBinding(MouseButton.Right, "Aim"), KeyMap.MouseBindings);
    }

    [Fact]
    public void A_rebinding_moves_the_action_and_a_second_key_given_to_another_action_stops_moving()
    {
        Dictionary<string, string> bindings = InputActions.DefaultBindings();
        bindings["MoveForward"] = "I";
        // Up is a second key for moving forward by default; an explicit binding to Jump must take
        // it away from "Vertical".
        bindings["Jump"] = "Up";
        bindings["Fire"] = "F";
        bindings["Crouch"] = "MouseMiddle";
        // An empty name leaves the action without any key.
        bindings["Melee"] = "";
        KeyMap.Apply(bindings);

        Assert.Empty(KeyMap.BindingsOf(KeyboardKey.W));
        Assert.Equal([new KeyBinding(KeyboardKey.I, "Vertical", 1)], KeyMap.BindingsOf(KeyboardKey.I));
        Assert.Equal([new KeyBinding(KeyboardKey.Up, "Jump")], KeyMap.BindingsOf(KeyboardKey.Up));
        Assert.Equal([new KeyBinding(KeyboardKey.F, "Fire1")], KeyMap.BindingsOf(KeyboardKey.F));
        // Fire went to the F key, so the left button must not keep its old binding.
        Assert.DoesNotContain(KeyMap.MouseBindings, b => b.Button == MouseButton.Left);
        Assert.Contains(new MouseBinding(MouseButton.Middle, "Crouch"), KeyMap.MouseBindings);
        Assert.DoesNotContain(KeyMap.Bindings, b => b.Name == "Melee");
    }
}
