using Engine.Audio;
using Engine.Platform;
using Engine.Runtime;

namespace Quillon.Popup;

/// <summary>
/// The one entry point for user-facing messages. Requests are packed into <see cref="PopupData"/> and raised on
/// <see cref="ShowPopupEvent"/>; the popup screen queues and shows them. Texts arrive already localized.
/// </summary>
public static class PopupSystem
{
    public enum PopupType { Ok = 0, OkCancel = 1, YesNo = 2 }

    public delegate void PopupDelegate(PopupData popupData);
    public delegate void PopupSkipDelegate(bool pressOk, string text);

    private sealed class State
    {
        public PopupDelegate? ShowPopupEvent;
        public PopupSkipDelegate? HidePopupEvent;
        public bool TestingMode;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());

    /// <summary>Raised for every request that passes the filters; the popup screen listens.</summary>
    public static event PopupDelegate? ShowPopupEvent { add => s_State.Value.ShowPopupEvent += value; remove => s_State.Value.ShowPopupEvent -= value; }

    /// <summary>Asks the popup screen to close the shown popup as if OK (true) or Cancel (false) was pressed.</summary>
    public static event PopupSkipDelegate? HidePopupEvent { add => s_State.Value.HidePopupEvent += value; remove => s_State.Value.HidePopupEvent -= value; }

    /// <summary>While set, requests are logged and dropped (level test play).</summary>
    public static bool s_TestingMode { get => s_State.Value.TestingMode; set => s_State.Value.TestingMode = value; }

    /// <summary>Whether anyone listens for popup requests.</summary>
    public static bool HasListeners => s_State.Value.ShowPopupEvent != null;

    public static void ShowPopup(string? title, string? body, PopupType popupType = PopupType.Ok,
        Action? okCallback = null, Action? cancelCallback = null, AudioClip? audioClip = null,
        params PopupCustomData?[]? customData)
    {
        if (s_TestingMode)
        {
            Log.Info("We blocked a popup: " + title + " - " + body);
            return;
        }
        if (string.IsNullOrEmpty(title)) return;
        var listeners = s_State.Value.ShowPopupEvent;
        if (listeners == null) return;
        listeners(new PopupData(title, body ?? "", popupType, okCallback, cancelCallback, audioClip, customData));
    }

    /// <summary>A popup with one text field; OK hands the typed text to <paramref name="okInputCallback"/>.</summary>
    public static void ShowInputPopup(string? title, string? body, string? placeholder, Action<string>? okInputCallback,
        int characterLimit = -1, AudioClip? audioClip = null, PopupType popupType = PopupType.OkCancel,
        bool isPasswordField = false)
    {
        ShowPopup(title, body, popupType, null, null, audioClip,
            new TextFieldPopupData(okInputCallback, placeholder ?? "", characterLimit, isPasswordField));
    }

    public static void ShowSpritePopup(string? title, string? body, Image? sprite, Action? okCallback = null, AudioClip? audioClip = null)
    {
        ShowPopup(title, body, PopupType.Ok, okCallback, null, audioClip, new SpritePopupData(sprite));
    }

    /// <summary>Closes the shown popup as if a button was pressed.</summary>
    public static void HidePopup(bool pressOk, string text = "") => s_State.Value.HidePopupEvent?.Invoke(pressOk, text);

    public static void EnableTestingMode()
    {
        if (s_TestingMode) return;
        s_TestingMode = true;
        Log.Warning("PopupSystem: Enabled testing mode, popups will not fire");
    }

    public static void DisableTestingMode()
    {
        if (!s_TestingMode) return;
        s_TestingMode = false;
        Log.Warning("PopupSystem: Disabled testing mode, popups fire");
    }

    /// <summary>One request.</summary>
    public class PopupData
    {
        public PopupData(string title, string body, PopupType popupType, Action? okCallback, Action? cancelCallback,
            AudioClip? audioClip, IEnumerable<PopupCustomData?>? customData)
        {
            Title = title;
            Body = body;
            PopupType = popupType;
            OkCallback = okCallback;
            CancelCallback = cancelCallback;
            AudioClip = audioClip;
            CustomData = customData?.ToArray() ?? Array.Empty<PopupCustomData?>();
        }

        public string Title { get; }
        public string Body { get; }
        /// <summary>Played once when the popup appears.</summary>
        public AudioClip? AudioClip { get; }
        public PopupType PopupType { get; }
        public Action? OkCallback { get; }
        public Action? CancelCallback { get; }
        public IReadOnlyList<PopupCustomData?> CustomData { get; }

        /// <summary>Answers the popup with OK the way the screen would: the text callback gets <paramref name="text"/>.</summary>
        public void PressOk(string? text = null)
        {
            foreach (var extra in CustomData)
            {
                if (extra is TextFieldPopupData field && field.OkInputCallback != null)
                {
                    field.OkInputCallback(text ?? field.Placeholder);
                    return;
                }
            }
            OkCallback?.Invoke();
        }
    }

    /// <summary>Base of a request's extras.</summary>
    public class PopupCustomData
    {
    }

    public class TextFieldPopupData : PopupCustomData
    {
        public TextFieldPopupData(Action<string>? okInputCallback, string placeholder, int characterLimit, bool isPasswordField)
        {
            OkInputCallback = okInputCallback;
            Placeholder = placeholder;
            CharacterLimit = characterLimit;
            IsPasswordField = isPasswordField;
        }

        public Action<string>? OkInputCallback { get; }
        public string Placeholder { get; }
        public int CharacterLimit { get; }
        public bool IsPasswordField { get; }
    }

    public class SpritePopupData : PopupCustomData
    {
        public SpritePopupData(Image? sprite) { Sprite = sprite; }

        public Image? Sprite { get; }
    }

    public class YesNoPopupData : PopupCustomData
    {
        public YesNoPopupData(string yesButtonLocalizationID, string noButtonLocalizationID)
        {
            YesButtonLocalizationID = yesButtonLocalizationID;
            NoButtonLocalizationID = noButtonLocalizationID;
        }

        public string YesButtonLocalizationID { get; }
        public string NoButtonLocalizationID { get; }
    }
}
