/*
 * Builds the whole avatar creator in code: a stage with the preview figure, the shop keeper and
 * the cameras, and then the page object with its panel managers. Create is the entry point; it
 * fills the stage first because the page controller needs the camera system made there. The avatar
 * body supplies the camera views and menus, and with no body the page is still built, with no
 * creator views and null menus. The real camera starts off and is switched by the page's show and
 * hide events.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Nimbrel.Avatar;

namespace Nimbrel.UI.AvatarCreator;

/// <summary>
/// The creator in the main menu: a stage far from everything with the preview avatar ("PlayerPreview"), one virtual
/// camera per creator view and a camera that is on only while the page shows; and the page with its panels.
/// </summary>
public static class AvatarCreatorPage
{
    public const string LayoutName = "UIAvatarCreator";
    public const string PreviewTag = "PlayerPreview";
    /// <summary>
    /// World position of the stage. Points handed to LookAt add it, while positions set through
    /// LocalPosition leave it out because the stage is their parent.
    /// </summary>
    public static readonly Vector3 StagePosition = new(300f, 0f, 0f);
    public const string PreviewFront = "AvatarPreviewFront", PreviewSide = "AvatarPreviewSide";

    public const string ShopKeeperName = "Zavuvivo";

    /// <summary>
    /// Looks the sound up by name in the loaded definitions; the result may be null, which the
    /// sound fields accept.
    /// </summary>
    internal static Nimbrel.Audio.SoundEffectTypeDefinition? Sound(string name) => Engine.Assets.Definitions.Get<Nimbrel.Audio.SoundEffectTypeDefinition>(name);

    // The shop keeper's stand-in is his dialogue model, with the animator of his nod.
    private static GameObject Zavuvivo(Transform stage)
    {
        var go = GameObject.Instantiate(Nimbrel.Core.Templates.Get(Quillon.DialogueGraph.DialogueModelTemplates.Zavuvivo)!, stage);
        go.Name = ShopKeeperName;
        go.Transform.LocalPosition = new Vector3(-2.4f, 0, -1.2f);
        // About 200 degrees around the vertical axis: a half turn plus 0.35 radians, so he stands
        // slightly angled rather than square to the stage.
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI + 0.35f);
        var animator = go.AddComponent<Engine.Animation.Animator>();
        animator.Controller = AvatarTemplates.PreviewAnimatorController();
        go.AddComponent<Nimbrel.UI.ZavuvivoShopAnimation>().m_Animator = animator;
        return go;
    }

    public static AvatarCreatorUIController Create(Transform parent)
    {
        var body = AvatarBody.Current;
        var stage = new GameObject("AvatarCreatorStage", parent);
        stage.Transform.Position = StagePosition;
        var preview = AvatarTemplates.MakeFigure(stage.Transform, AvatarTypeEnum.AvatarCreator, body?.DefaultSet);
        preview.GameObject.Tag = PreviewTag;
        preview.GameObject.Name = "AvatarPreview";
        // Points at the front and the side of the head: where the preview faces can be read off them.
        new GameObject(PreviewFront, preview.Transform).Transform.LocalPosition = new Vector3(0, AvatarTemplates.HeadY, 0.5f);
        new GameObject(PreviewSide, preview.Transform).Transform.LocalPosition = new Vector3(0.5f, AvatarTemplates.HeadY, 0);
        // A figure without an animator is left as it is and simply gets no preview controller.
        if (preview.GetComponent<Engine.Animation.Animator>() is { } animator) animator.Controller = AvatarTemplates.PreviewAnimatorController();

        var cameraGo = new GameObject("AvatarCreatorCamera", stage.Transform);
        var camera = cameraGo.AddComponent<Camera>();
        camera.ClearColor = Engine.UI.Palette.Night;
        camera.FieldOfView = 30f;
        cameraGo.AddComponent<CameraBrain>().DefaultBlend = new CameraBlendDefinition(0.4f, AnimationCurve.EaseInOut(0, 0, 1, 1));
        var cameras = stage.AddComponent<AvatarCreatorCameraSystem>();
        cameras.m_OnCameraSwitchSoundEffect = Sound("camera_switch");
        // One virtual camera for each view of the body, registered with its target and avatar
        // angle so that the camera system can find it by target. A null body gives an empty list
        // here.
        foreach (var view in body?.CameraViews ?? new())
        {
            var vcamGo = new GameObject("VirtualCamera " + view.Target, stage.Transform);
            vcamGo.Transform.LocalPosition = view.Position;
            vcamGo.Transform.LookAt(StagePosition + view.LookAt);
            var vcam = vcamGo.AddComponent<VirtualCamera>();
            // The lens is read, changed and assigned back, so the new field of view takes hold
            // even if the property hands out a copy.
            var lens = vcam.Lens;
            lens.FieldOfView = view.FieldOfView;
            vcam.Lens = lens;
            // Each view starts inactive, so building the stage does not itself choose a shot.
            vcamGo.SetActive(false);
            cameras.m_CameraSettings.Add(new CameraSettings { m_CameraSettings = vcam, m_Target = view.Target, m_AvatarAngle = view.AvatarAngle });
        }
        // The shop keeper stands beside the avatar; the shop camera looks at him while the store's landing shows.
        var keeper = Zavuvivo(stage.Transform);
        var shopGo = new GameObject("ShopCamera", stage.Transform);
        // The keeper's local position (-2.4, 0, -1.2) gives a camera at (-0.2, 1.2, 5.8) on the
        // stage. The aim point below uses the same 2.2 sideways shift, so the camera looks
        // straight along the depth axis from 7 units away, and he appears to one side of the
        // centre. Change both shifts together, or the view turns.
        shopGo.Transform.LocalPosition = keeper.Transform.LocalPosition + new Vector3(2.2f, 1.2f, 7f);
        shopGo.Transform.LookAt(StagePosition + keeper.Transform.LocalPosition + new Vector3(2.2f, 1.0f, 0));
        var shop = shopGo.AddComponent<VirtualCamera>();
        // Starts at the hidden priority and disabled, so this camera does not compete with the
        // creator views.
        shop.Priority = Nimbrel.UI.StoreLandingUIController.HiddenPriority;
        shop.Enabled = false;
        // The resting shot is the first view whose target is None. Without one, the camera stands
        // at height 1, 4.6 units from the stage centre, and looks at height 0.9 there.
        var none = body?.CameraViews.FirstOrDefault(v => v.Target == CameraTarget.None);
        cameraGo.Transform.Position = StagePosition + (none?.Position ?? new Vector3(0, 1f, 4.6f));
        cameraGo.Transform.LookAt(StagePosition + (none?.LookAt ?? new Vector3(0, 0.9f, 0)));
        // Off until a page of the stage shows: the menus behind draw no stage. The store shows the same stage.
        cameraGo.SetActive(false);
        // The manager is handed the stage's real camera and the shop camera; without a manager the
        // stage is built all the same.
        if (AvatarManager.Instance is { } manager)
        {
            manager.m_StoreCamera = camera;
            manager.m_ShopCamera = shop;
        }

        var go = new GameObject("AvatarCreatorPage", parent);
        // The page object stays inactive while its components are added and their fields filled,
        // and is activated as the last step before returning. New components and settings belong
        // between the two calls.
        go.SetActive(false);
        var document = go.AddComponent<UIDocument>();
        document.Layout = UILayouts.Get(LayoutName);
        document.SortOrder = 30;
        var navigation = go.AddComponent<NavigationTabManager>();
        navigation.m_ButtonAsset = UILayouts.Get("UIAvatarCreatorButton");
        navigation.m_OnAttributeSlotClickSoundEffect = navigation.m_OnNavigationButtonClickSoundEffect = Sound("slot");
        navigation.m_ReturnButtonClickSoundEffect = Sound("deselect");
        var attributes = go.AddComponent<AttributeTabManager>();
        attributes.m_AttributeButton = UILayouts.Get("UIAvatarAttributeButton");
        attributes.m_ColorButton = UILayouts.Get("UIAvatarColorButton");
        attributes.m_ScaleButton = UILayouts.Get("UIAvatarScaleButton");
        attributes.m_OnClickAttributeSoundEffect = Sound("wear");
        attributes.m_OnClickColorSoundEffect = Sound("colour");
        var skin = go.AddComponent<SkinComplexionTabManager>();
        // Shares the colour button layout of the attribute panels, so it has to come after that
        // field is assigned.
        skin.m_ColorButton = attributes.m_ColorButton;
        skin.m_MenuLID = "ITEMS_AVATAR_MENU_SKIN";
        skin.m_OnComplexionSelectionSoundEffect = Sound("colour");
        var page = go.AddComponent<AvatarCreatorUIController>();
        page.m_UIControllerType = UIController.UIControllerType.Root;
        page.m_PageLayoutAsset = document.Layout;
        page.m_AutoSetHeaderIcon = false;
        page.m_AutoSetHeaderTitle = false;
        page.m_CameraSystem = cameras;
        page.m_MenuTabManager = go.AddComponent<MenuTabManager>();
        page.m_NavigationTab = navigation;
        page.m_AttributeTab = attributes;
        page.m_SkinComplexionTab = skin;
        page.m_AvatarOutfitTab = go.AddComponent<AvatarOutfitTabManager>();
        // Menus are matched by their exact names. A renamed or missing menu leaves null here, and
        // the controller then ignores the choice of that menu.
        page.m_Clothing = body?.Menus.FirstOrDefault(m => m.Name == "Clothing");
        page.m_Appearance = body?.Menus.FirstOrDefault(m => m.Name == "Appearance");
        // These two handlers tie the real camera to the page, so the stage is drawn while the page
        // shows and not after it hides.
        page.OnUIShow += () => cameraGo.SetActive(true);
        page.OnUIHide += () => cameraGo.SetActive(false);
        var rotator = go.AddComponent<AvatarRotator>();
        rotator.m_AvatarContainers.Add(new AvatarRotator.AvatarContainer { m_UIController = page });
        go.SetActive(true);
        return page;
    }
}
