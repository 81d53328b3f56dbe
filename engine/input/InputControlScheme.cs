namespace Engine.Input;

/// <summary>A control scheme as the asset stores it (parsed and kept; bindings are not routed by scheme).</summary>
public sealed class InputControlScheme
{
    public InputControlScheme(string name, string bindingGroup, IReadOnlyList<DeviceRequirement> devices)
    {
        Name = name;
        BindingGroup = bindingGroup;
        Devices = devices;
    }

    public string Name { get; }
    public string BindingGroup { get; }
    public IReadOnlyList<DeviceRequirement> Devices { get; }

    public readonly record struct DeviceRequirement(string DevicePath, bool IsOptional, bool IsOR);
}
