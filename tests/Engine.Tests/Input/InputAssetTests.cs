/*
 * Checks reading an input action asset from JSON: its maps, actions, bindings and control schemes,
 * lookup by name, error messages and disposal. Most tests load the shared Valid text through
 * InputActionAsset.FromJson. The first one also enables the result and presses keys, to show that
 * the bindings read from text behave like ones built in code. The malformed cases use short texts
 * of their own and expect one exception type with a telling message.
 */
using Engine.Input;

namespace Engine.Tests.Input;

public sealed class InputAssetTests : IDisposable
{
    private readonly InputRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    /// <summary>
    /// Tab is bound twice: alone for NextTab, and as the "binding" part of a OneModifier composite
    /// with shift for PreviousTab. A composite entry comes first and its parts follow it directly,
    /// since their order in the array is what ties them together. The WASD entries leave out id,
    /// groups, interactions and processors, which shows that those may be missing. Tests compare
    /// names, counts and the map's id with this text, so change both together.
    /// </summary>
    private const string Valid = """
    {
      "name": "Test",
      "maps": [
        {
          "name": "Menus", "id": "0b7c4cf3-5a8e-4a0a-9d59-6b1f3f4c0a01",
          "actions": [
            { "name": "NextTab", "type": "Button", "id": "0b7c4cf3-5a8e-4a0a-9d59-6b1f3f4c0a02", "expectedControlType": "Button",
              "processors": "", "interactions": "", "initialStateCheck": false },
            { "name": "PreviousTab", "type": "Button", "id": "0b7c4cf3-5a8e-4a0a-9d59-6b1f3f4c0a03", "expectedControlType": "Button",
              "processors": "", "interactions": "", "initialStateCheck": false },
            { "name": "Move", "type": "Value", "id": "0b7c4cf3-5a8e-4a0a-9d59-6b1f3f4c0a04", "expectedControlType": "Vector2",
              "processors": "StickDeadzone(min=0.45,max=0.55)", "interactions": "", "initialStateCheck": true }
          ],
          "bindings": [
            { "name": "", "id": "0b7c4cf3-5a8e-4a0a-9d59-6b1f3f4c0a05", "path": "<Keyboard>/tab", "interactions": "", "processors": "",
              "groups": "Keyboard & Mouse", "action": "NextTab", "isComposite": false, "isPartOfComposite": false },
            { "name": "One Modifier", "id": "0b7c4cf3-5a8e-4a0a-9d59-6b1f3f4c0a06", "path": "OneModifier", "interactions": "", "processors": "",
              "groups": "", "action": "PreviousTab", "isComposite": true, "isPartOfComposite": false },
            { "name": "modifier", "id": "0b7c4cf3-5a8e-4a0a-9d59-6b1f3f4c0a07", "path": "<Keyboard>/shift", "interactions": "", "processors": "",
              "groups": "Keyboard & Mouse", "action": "PreviousTab", "isComposite": false, "isPartOfComposite": true },
            { "name": "binding", "id": "0b7c4cf3-5a8e-4a0a-9d59-6b1f3f4c0a08", "path": "<Keyboard>/tab", "interactions": "", "processors": "",
              "groups": "Keyboard & Mouse", "action": "PreviousTab", "isComposite": false, "isPartOfComposite": true },
            { "name": "WASD", "path": "2DVector", "action": "Move", "isComposite": true },
            { "name": "up", "path": "<Keyboard>/w", "action": "Move", "isPartOfComposite": true },
            { "name": "down", "path": "<Keyboard>/s", "action": "Move", "isPartOfComposite": true }
          ]
        }
      ],
      "controlSchemes": [
        { "name": "Keyboard & Mouse", "bindingGroup": "Keyboard & Mouse",
          "devices": [ { "devicePath": "<Keyboard>", "isOptional": false, "isOR": false },
                       { "devicePath": "<Mouse>", "isOptional": false, "isOR": false } ] }
      ]
    }
    """;

    [Fact]
    public void ReadsMapsActionsBindingsAndSchemes_AndShiftTabIsOnlyPreviousTab()
    {
        var asset = InputActionAsset.FromJson(Valid);
        m_Rig.Own(asset);
        var menus = asset.FindActionMap("Menus", true)!;
        Assert.Equal(Guid.Parse("0b7c4cf3-5a8e-4a0a-9d59-6b1f3f4c0a01"), menus.Id);
        Assert.Equal(new[] { "NextTab", "PreviousTab", "Move" }, menus.Actions.Select(a => a.Name));
        Assert.True(menus["Move"].InitialStateCheck);
        // The composite entry counts as a binding of its own: one composite plus its modifier and
        // binding parts make 3.
        Assert.Equal(3, menus["PreviousTab"].Bindings.Count);
        var scheme = Assert.Single(asset.ControlSchemes);
        Assert.Equal("Keyboard & Mouse", scheme.BindingGroup);
        Assert.Equal(new[] { "<Keyboard>", "<Mouse>" }, scheme.Devices.Select(d => d.DevicePath));

        var log = new NoticeLog().Watch(menus["NextTab"], menus["PreviousTab"]);
        asset.Enable();
        // Shift goes down a frame before Tab, so the chord takes Tab and NextTab stays silent.
        m_Rig.Press(Key.LeftShift);
        m_Rig.Press(Key.Tab);
        Assert.Equal(new[] { "PreviousTab:started", "PreviousTab:performed" }, log.Take());
        // The notices from letting go are thrown away, so the next Take shows just the effect of
        // Tab without shift.
        m_Rig.Release(Key.Tab, Key.LeftShift);
        log.Take();
        m_Rig.Press(Key.Tab);
        Assert.Equal(new[] { "NextTab:started", "NextTab:performed" }, log.Take());
    }

    [Fact]
    public void AMissingNameFailsTheLookup()
    {
        var asset = InputActionAsset.FromJson(Valid);
        // Passing true turns a failed lookup into an ArgumentException that quotes the missing
        // name. Without it FindAction returns null, as the "Menus/Jump" check below shows; that
        // form names map and action in one path.
        var e = Assert.Throws<ArgumentException>(() => asset.FindActionMap("Gameplay", true));
        Assert.Contains("\"Gameplay\"", e.Message);
        Assert.Throws<ArgumentException>(() => asset.FindActionMap("Menus", true)!.FindAction("Jump", true));
        Assert.Null(asset.FindAction("Menus/Jump"));
        Assert.NotNull(asset.FindAction("Menus/NextTab"));
    }

    /// <summary>
    /// Each row breaks a different rule, and its reason is a fragment of the message. Several rows
    /// give their action no type and still reach the later binding error, so a type is optional.
    /// StickDeadzone is refused on a key because it needs a Vector2, and the last row shows that
    /// action names differing just in case, "X" and "x", collide within a map.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("[]", "must be a JSON object")]
    [InlineData("""{"name":"A"}""", "\"maps\" must be an array")]
    [InlineData("""{"name":"A","maps":[{"actions":[]}]}""", "map 0: \"name\" must be given")]
    [InlineData("""{"name":"A","maps":[{"name":"M","actions":[{"name":"X","type":"Sometimes"}]}]}""", "unknown action type \"Sometimes\"")]
    [InlineData("""{"name":"A","maps":[{"name":"M","actions":[{"name":"X"}],"bindings":[{"path":"<Keyboard>/q","action":"Y"}]}]}""", "no action \"Y\"")]
    [InlineData("""{"name":"A","maps":[{"name":"M","actions":[{"name":"X"}],"bindings":[{"path":"<Keyboard>/qq","action":"X"}]}]}""", "Keyboard has no control \"qq\"")]
    [InlineData("""{"name":"A","maps":[{"name":"M","actions":[{"name":"X"}],"bindings":[{"name":"up","path":"<Keyboard>/w","action":"X","isPartOfComposite":true}]}]}""", "must follow its composite")]
    [InlineData("""{"name":"A","maps":[{"name":"M","actions":[{"name":"X"}],"bindings":[{"path":"OneModifier","action":"X","isComposite":true}]}]}""", "has no parts")]
    [InlineData("""{"name":"A","maps":[{"name":"M","actions":[{"name":"X","processors":"StickDeadzone"}],"bindings":[{"path":"<Keyboard>/w","action":"X"}]}]}""", "works on Vector2")]
    [InlineData("""{"name":"A","maps":[{"name":"M","id":"nope","actions":[]}]}""", "\"id\" must be a GUID")]
    [InlineData("""{"name":"A","maps":[{"name":"M","actions":[{"name":"X"},{"name":"x"}]}]}""", "already has an action")]
    public void MalformedAssetsFailWithAClearMessage(string json, string reason)
    {
        // Assert.Throws wants exactly InputAssetException, so broken JSON and bad binding paths
        // must surface as that type rather than as the parser's or the path's own exception.
        var e = Assert.Throws<InputAssetException>(() => InputActionAsset.FromJson(json));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void DisposingTheAssetSwitchesItsActionsOff()
    {
        var asset = InputActionAsset.FromJson(Valid);
        var wrapper = new object();
        // The wrapper never disables the asset itself, so the actions can go off below through
        // Dispose alone, whoever still holds them.
        asset.Enable(wrapper);
        // Enumerating the asset yields its actions, here the three of the Menus map.
        Assert.All(asset, a => Assert.True(a.Enabled));
        asset.Dispose();
        Assert.All(asset, a => Assert.False(a.Enabled));
    }
}
