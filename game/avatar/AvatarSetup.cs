using System.Numerics;
using Engine.Rendering;

namespace Nimbrel.Avatar;

/// <summary>
/// The avatar's global systems beside the manager: its palettes, the icon renderer, and the serializer with the
/// avatar of record, which stands far below every scene so that its portrait camera sees only its head.
/// </summary>
public static class AvatarSetup
{
    /// <summary>Where the avatar of record stands.</summary>
    public static readonly Vector3 PortraitStage = new(-6000f, -6000f, 0f);

    public static AvatarSerializer? Create(AvatarManager manager)
    {
        var body = AvatarBody.Current;
        if (body == null) return null;
        manager.m_ColorPalettes.AddRange(body.Palettes);
        var icons = new GameObject("AttributeIconCameraManager", manager.Transform).AddComponent<AttributeIconCameraManager>();
        icons.m_AttributeSlots = body.AllSlots;

        var go = new GameObject("AvatarSerializer", manager.Transform);
        go.SetActive(false);
        var serializer = go.AddComponent<AvatarSerializer>();
        var stage = new GameObject("Avatar Of Record", go.Transform);
        stage.Transform.Position = PortraitStage;
        var avatar = AvatarTemplates.MakeFigure(stage.Transform, AvatarTypeEnum.AvatarCreator, body.MasculineSet);
        serializer.m_AvatarInstance = avatar;
        serializer.m_DefaultMasculineSetDefinition = body.MasculineSet;
        serializer.m_DefaultFeminineSetDefinition = body.FeminineSet;
        serializer.m_SlotsToBeEquippedLegacy.AddRange(body.LegacyEquipSlots);
        serializer.m_SlotsToBeColoredLegacy.AddRange(body.LegacyColorSlots);
        foreach (var slot in body.HeadSlots)
            if (avatar.GetAttributeSlot(slot)?.SkinnedMeshRenderer is { } head) serializer.m_HeadRenderers.Add(head);
        serializer.m_AvatarScreenshotCamera = PortraitCamera(stage.Transform);
        manager.m_AvatarSerializer = serializer;
        go.SetActive(true);
        return serializer;
    }

    // Orthographic, in front of the face; the serializer frames its height on the head and switches it on and off.
    private static Camera PortraitCamera(Transform stage)
    {
        var go = new GameObject("Avatar Screenshot Camera", stage);
        go.Transform.LocalPosition = new Vector3(0, AvatarTemplates.HeadY, 4f);
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var camera = go.AddComponent<Camera>();
        camera.Enabled = false;
        camera.Orthographic = true;
        camera.PixelWidth = 256;
        camera.PixelHeight = 256;
        camera.ClearColor = new Engine.Mathematics.Color(0, 0, 0, 0);
        return camera;
    }
}
