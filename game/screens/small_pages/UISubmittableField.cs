/*
 * Looks up the field, button and marks by name in the component's layout and switches them between
 * a neutral, a success and an error look. The owner calls ActivateIndicatorVisuals with the result
 * of a submit; the next value change returns the field to neutral. The submit button is shown and
 * hidden separately by the owner.
 */
using Engine.UI;

namespace Nimbrel.UI;

/// <summary>A text field with a submit button and success and error marks; editing the text clears the marks.</summary>
public class UISubmittableField : UIBase_Component
{
    public const string s_SubmitButtonName = "BU_Submit";
    public const string s_ErrorName = "VE_Error";
    public const string s_SuccessName = "VE_Success";
    public const string s_ErrorClass = "error";
    public const string s_OrangeClass = "orange";

    protected TextField? m_TextFieldElement;
    protected Button? m_SubmitButton;
    protected VisualElement? m_Error;
    protected VisualElement? m_Success;

    public TextField? TextFieldElement => m_TextFieldElement;
    public Button? SubmitButton => m_SubmitButton;

    public override void Initialize(UIController parent)
    {
        base.Initialize(parent);
        var widget = m_FullComponent;
        m_SubmitButton = widget?.Q<Button>(s_SubmitButtonName);
        m_Error = widget?.Q(s_ErrorName);
        m_Success = widget?.Q(s_SuccessName);
        // The component's root may itself be the text field; if not, one is searched for inside
        // it.
        m_TextFieldElement = widget as TextField ?? widget?.Q<TextField>();
        // A value change raised after ActivateIndicatorVisuals wipes the mark again, so change the
        // text first and then show the result.
        m_TextFieldElement?.RegisterValueChangedCallback<string>(_ => DeactivateIndicatorVisuals());
    }

    public void OnEditTextField() => DeactivateIndicatorVisuals();

    public void DeactivateIndicatorVisuals()
    {
        SetShown(m_Success, false);
        SetShown(m_Error, false);
        m_TextFieldElement?.RemoveFromClassList(s_ErrorClass);
        m_TextFieldElement?.AddToClassList(s_OrangeClass);
    }

    /// <summary>
    /// Hides the opposite mark and swaps the classes, so error and orange are not both set. Success
    /// shares the orange class with the neutral state and differs from it only by its mark.
    /// </summary>
    public void ActivateIndicatorVisuals(bool isError)
    {
        SetShown(isError ? m_Success : m_Error, false);
        SetShown(isError ? m_Error : m_Success, true);
        m_TextFieldElement?.RemoveFromClassList(isError ? s_OrangeClass : s_ErrorClass);
        m_TextFieldElement?.AddToClassList(isError ? s_ErrorClass : s_OrangeClass);
    }

    public void ActivateSubmitButton() => SetShown(m_SubmitButton, true);

    public void DeactivateSubmitButton() => SetShown(m_SubmitButton, false);

    public override void ResetComponent()
    {
        DeactivateSubmitButton();
        DeactivateIndicatorVisuals();
    }

    /// <summary>
    /// Missing elements are skipped, so a layout may leave out the button or a mark.
    /// </summary>
    private static void SetShown(VisualElement? element, bool shown)
    {
        if (element != null) element.Style.Display = shown ? DisplayStyle.Flex : DisplayStyle.None;
    }
}
