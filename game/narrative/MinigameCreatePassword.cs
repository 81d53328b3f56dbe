using Engine.UI;

namespace Nimbrel.Narrative;

/// <summary>
/// The password moment of a story level: a panel with one field; on submit the panel hides and the typed text goes
/// to the listeners. The text stays in memory only: it is never stored, logged or sent.
/// </summary>
public class MinigameCreatePassword : Component
{
    public delegate void PasswordSubmittedDelegate(string password);

    // The live instance is kept across a reset of the static managers, as a scene's components are.
    private static readonly WorldLocal<Box<MinigameCreatePassword>> s_Instance = new(() => new Box<MinigameCreatePassword>());

    private string _inputPassword = "";
    public GameObject? createPasswordUI;
    public CanvasInputField? inputField;

    public event PasswordSubmittedDelegate PasswordSubmitted = delegate { };

    public static MinigameCreatePassword? GetInstance() => s_Instance.Value.Value is { } i && EngineObject.IsAlive(i) ? i : null;

    protected override void OnCreated()
    {
        if (GetInstance() != null) Log.Error("There allready is an instance of MinigameCreatePassword.", this);
        s_Instance.Value.Value = this;
    }

    protected override void OnStarted() => HideCreatePasswordUI();

    public void ShowCreatePasswordUI()
    {
        // Without notice: the field's reports would otherwise clear the kept text too.
        if (inputField != null) inputField.SetTextWithoutNotify("");
        if (createPasswordUI != null) createPasswordUI.SetActive(true);
    }

    public void HideCreatePasswordUI()
    {
        if (createPasswordUI != null) createPasswordUI.SetActive(false);
    }

    public void SetPasswordFromInput(string input) => _inputPassword = input ?? "";

    public void SubmitPassword()
    {
        HideCreatePasswordUI();
        PasswordSubmitted(_inputPassword);
    }
}
