/*
 * Builds an InputActionAsset from JSON text in one pass, checking as it goes. Read handles the
 * root, then ReadMap adds each map's actions before its bindings, because a binding looks up its
 * action in the map; control schemes come last. The small Required and Optional helpers check one
 * key each and treat null like a missing key where the key is optional. A "where" text is handed
 * down and extended at each level, so a message can name the place. The first fault throws, so a
 * half-read asset is never returned.
 */
using Protocol.Json;

namespace Engine.Input;

/// <summary>
/// Reads the input asset JSON: { "name", "maps": [ { "name", "id", "actions": [...], "bindings": [...] } ],
/// "controlSchemes": [...] }. Composite parts follow their composite binding. Any fault is an
/// <see cref="InputAssetException"/> saying where it is.
/// </summary>
internal static class InputActionAssetReader
{
    public static InputActionAsset Read(string json)
    {
        var root = JsonNode.Parse(json, out var error);
        if (root is null) throw new InputAssetException($"Input asset is not valid JSON: {error}.");
        if (!root.IsObject) throw new InputAssetException("Input asset must be a JSON object.");
        string assetName = OptionalString(root, "name", "Input asset");
        string where = $"Input asset \"{assetName}\"";
        var asset = new InputActionAsset(assetName);

        var maps = root["maps"];
        // The maps array is required, while the arrays inside a map may be left out.
        if (!maps.IsArray) throw new InputAssetException($"{where}: \"maps\" must be an array.");
        int mapIndex = 0;
        foreach (var mapNode in maps)
        {
            // Indexes in messages count from 0 and names are appended once read, giving for
            // example: Input asset "Game", map 0 ("Player"), action 2 ("Jump").
            ReadMap(asset, mapNode, $"{where}, map {mapIndex}");
            mapIndex++;
        }

        var schemes = root["controlSchemes"];
        if (schemes.Exists)
        {
            if (!schemes.IsArray) throw new InputAssetException($"{where}: \"controlSchemes\" must be an array.");
            int i = 0;
            foreach (var s in schemes) asset.AddControlScheme(ReadScheme(s, $"{where}, control scheme {i++}"));
        }
        return asset;
    }

    private static void ReadMap(InputActionAsset asset, JsonNode node, string where)
    {
        if (!node.IsObject) throw new InputAssetException($"{where}: must be an object.");
        string name = RequiredString(node, "name", where);
        where = $"{where} (\"{name}\")";
        InputActionMap map;
        // A duplicate map name arrives as an ArgumentException and gets its place here. A bad id
        // throws InputAssetException, which is a FormatException, so it passes this catch with the
        // place it already has.
        try { map = asset.AddActionMap(name, OptionalGuid(node, where)); }
        catch (ArgumentException e) { throw new InputAssetException($"{where}: {e.Message}"); }

        int index = 0;
        foreach (var a in OptionalArray(node, "actions", where))
        {
            string w = $"{where}, action {index++}";
            if (!a.IsObject) throw new InputAssetException($"{w}: must be an object.");
            string actionName = RequiredString(a, "name", w);
            w = $"{w} (\"{actionName}\")";
            string typeText = OptionalString(a, "type", w, "Value");
            // The match is exact, so "button" is refused; a missing type was already replaced by
            // "Value".
            InputActionType type = typeText switch
            {
                "Value" => InputActionType.Value,
                "Button" => InputActionType.Button,
                _ => throw new InputAssetException($"{w}: unknown action type \"{typeText}\" (Value or Button)."),
            };
            try
            {
                // The binding argument is null because bindings are a separate list in the JSON,
                // attached in the next loop.
                map.AddAction(actionName, type, null, OptionalString(a, "interactions", w), OptionalString(a, "processors", w),
                    OptionalString(a, "expectedControlType", w), OptionalBool(a, "initialStateCheck", w), OptionalGuid(a, w));
            }
            catch (Exception e) when (e is FormatException or ArgumentException)
            {
                throw new InputAssetException($"{w}: {e.Message}", e);
            }
        }

        index = 0;
        // The composite still open for parts, and its action. For the list composite, up, down,
        // plain binding, both parts join the composite; the plain binding then sets these to null,
        // and a part after it is refused.
        BindingState? composite = null;
        InputAction? compositeAction = null;
        foreach (var b in OptionalArray(node, "bindings", where))
        {
            string w = $"{where}, binding {index++}";
            if (!b.IsObject) throw new InputAssetException($"{w}: must be an object.");
            var binding = new InputBinding
            {
                Name = OptionalString(b, "name", w),
                Id = OptionalGuid(b, w) ?? Guid.NewGuid(),
                Path = RequiredString(b, "path", w),
                Interactions = OptionalString(b, "interactions", w),
                Processors = OptionalString(b, "processors", w),
                Groups = OptionalString(b, "groups", w),
                Action = RequiredString(b, "action", w),
                IsComposite = OptionalBool(b, "isComposite", w),
                IsPartOfComposite = OptionalBool(b, "isPartOfComposite", w),
            };
            w = binding.Name.Length > 0 ? $"{w} (\"{binding.Name}\")" : $"{w} ({binding.Path})";
            // The action may be given by name in any letter case or by its id text. Parts must
            // name it as well.
            var action = map.FindAction(binding.Action)
                ?? throw new InputAssetException($"{w}: the map has no action \"{binding.Action}\".");
            try
            {
                if (binding.IsComposite && binding.IsPartOfComposite)
                    throw new FormatException("a binding cannot be both a composite and a part of one.");
                if (binding.IsPartOfComposite)
                {
                    // Comparing the action too keeps a part from joining the open composite of
                    // another action.
                    if (composite is null || compositeAction != action)
                        throw new FormatException("a composite part must follow its composite binding of the same action.");
                    if (binding.Name.Length == 0) throw new FormatException("a composite part needs the part's name.");
                    action.AddPart(composite, binding);
                    // Skipping the rest leaves the composite open, so further parts can join it.
                    continue;
                }
                // A binding that is not a part closes the composite before it, which must have
                // received a part by now.
                CheckComposite(composite, where);
                var state = action.AddBinding(binding);
                composite = binding.IsComposite ? state : null;
                compositeAction = binding.IsComposite ? action : null;
            }
            catch (Exception e) when (e is FormatException or ArgumentException)
            {
                throw new InputAssetException($"{w}: {e.Message}", e);
            }
        }
        // No later binding closes a composite at the end of the list, so it is checked here.
        CheckComposite(composite, where);
        // Processors are checked once all bindings are attached, when each action's binding states
        // are complete.
        foreach (var action in map.Actions)
            foreach (var state in action.BindingStates)
                CheckProcessors(action, state, $"{where}, action \"{action.Name}\"");
    }

    private static void CheckComposite(BindingState? composite, string where)
    {
        // Null means no composite is open, and there is nothing to check.
        if (composite is not null && !composite.PartNames.Any())
            throw new InputAssetException($"{where}: composite \"{composite.Binding.Name}\" has no parts.");
    }

    /// <summary>A processor must fit the values its binding gives (a dead zone on a button is a mistake).</summary>
    private static void CheckProcessors(InputAction action, BindingState state, string where)
    {
        // A composite states its own value type. Otherwise the control name in the path decides:
        // "position", "delta" and "scroll" give Vector2, and other names give float.
        Type? given = state.Composite?.ValueType
            ?? (state.Path?.Control is null ? null
                : state.Path.Control is "position" or "delta" or "scroll" ? typeof(System.Numerics.Vector2) : typeof(float));
        // With neither a composite nor a control name the type is unknown, so the binding is not
        // checked.
        if (given is null) return;
        // The action's own processors must fit each of its bindings as well, so they are created
        // from its text and checked after the binding's. Types must be equal: a Vector2 processor
        // on a float binding throws.
        var actionProcessors = NameAndParameters.ParseList(action.Processors).Select(InputRegistry.CreateProcessor);
        foreach (var p in state.Processors.Concat(actionProcessors))
            if (p.ValueType != given)
                throw new InputAssetException($"{where}: processor {p.GetType().Name} works on {p.ValueType.Name} values but binding {state.Binding} gives {given.Name} values.");
    }

    private static InputControlScheme ReadScheme(JsonNode node, string where)
    {
        if (!node.IsObject) throw new InputAssetException($"{where}: must be an object.");
        string name = RequiredString(node, "name", where);
        var devices = new List<InputControlScheme.DeviceRequirement>();
        int i = 0;
        foreach (var d in OptionalArray(node, "devices", where))
        {
            string w = $"{where}, device {i++}";
            if (!d.IsObject) throw new InputAssetException($"{w}: must be an object.");
            devices.Add(new InputControlScheme.DeviceRequirement(RequiredString(d, "devicePath", w),
                OptionalBool(d, "isOptional", w), OptionalBool(d, "isOR", w)));
        }
        // A scheme without a binding group uses its own name as the group.
        return new InputControlScheme(name, OptionalString(node, "bindingGroup", where, name), devices);
    }

    private static string RequiredString(JsonNode node, string key, string where)
    {
        var v = node[key];
        if (!v.IsString) throw new InputAssetException($"{where}: \"{key}\" must be {(v.IsMissing ? "given" : "a text")}.");
        string s = v.AsString;
        // Text of spaces only is refused, but accepted text is returned untrimmed, so " Jump"
        // keeps its space.
        if (s.Trim().Length == 0) throw new InputAssetException($"{where}: \"{key}\" must not be empty.");
        return s;
    }

    private static string OptionalString(JsonNode node, string key, string where, string fallback = "")
    {
        var v = node[key];
        // The fallback replaces only a missing or null value. An empty text is returned as it
        // stands, so an action type of "" is refused rather than read as "Value".
        if (v.IsNullOrMissing) return fallback;
        if (!v.IsString) throw new InputAssetException($"{where}: \"{key}\" must be a text.");
        return v.AsString;
    }

    private static bool OptionalBool(JsonNode node, string key, string where)
    {
        var v = node[key];
        if (v.IsNullOrMissing) return false;
        if (!v.IsBool) throw new InputAssetException($"{where}: \"{key}\" must be true or false.");
        return v.AsBool;
    }

    /// <summary>
    /// Null leaves the choice to the caller. Maps, actions and bindings then get a new GUID, so
    /// their ids differ on each read of the same JSON.
    /// </summary>
    private static Guid? OptionalGuid(JsonNode node, string where)
    {
        var v = node["id"];
        if (v.IsNullOrMissing) return null;
        if (!v.IsString || !Guid.TryParse(v.AsString, out var id)) throw new InputAssetException($"{where}: \"id\" must be a GUID text.");
        return id;
    }

    private static IEnumerable<JsonNode> OptionalArray(JsonNode node, string key, string where)
    {
        var v = node[key];
        // A missing or null array reads as empty, so callers loop without a check. Elements are
        // not checked here; each caller tests that they are objects.
        if (v.IsNullOrMissing) return Array.Empty<JsonNode>();
        if (!v.IsArray) throw new InputAssetException($"{where}: \"{key}\" must be an array.");
        return v;
    }
}
