namespace Engine.Input;

internal static class InputActionAssetReader
{
    public static InputActionAsset Read(string json) => throw new NotImplementedException();
}
