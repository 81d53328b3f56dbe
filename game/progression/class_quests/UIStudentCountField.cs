using System.Globalization;
using Engine.UI;
using Nimbrel.Flow;

namespace Nimbrel.UI;

/// <summary>
/// The student-count field of the teacher's level select: it starts at the chosen class's size, and every edit
/// writes the class-quest play data's student count: the typed number up to 100, -2 above it, -1 for anything
/// that is not a plain number, with the field's error text.
/// </summary>
public class UIStudentCountField : UITextField
{
    public const int s_MaxStudents = 100;
    public const int s_NotANumber = -1;
    public const int s_TooLarge = -2;
    public const string s_MustBeNumberError = "UI_IMPACTDATA_ERROR_NOTANUMBER";
    public const string s_ClassToLargeError = "UI_IMPACTDATA_ERROR_CLASSTOOLARGE";

    public UIDropdown? m_ClassDropdown;

    public override void Initialize(UIController parent)
    {
        base.Initialize(parent);
        if (m_ClassDropdown != null)
        {
            m_ClassDropdown.OnContentSelected -= ResetToActualStudentCount;
            m_ClassDropdown.OnContentSelected += ResetToActualStudentCount;
        }
        ResetToActualStudentCount(null);
    }

    /// <summary>The size of the teacher's chosen class, written into the field as if typed.</summary>
    public void ResetToActualStudentCount(DropdownContent? content)
    {
        int size = NimbrelPlayerSaveData.GetTeacherClassSize(NimbrelPlayerSaveData.s_CurrentClassquestPlayData.ClassIndex);
        SetTextViaMethode(size.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnValueChanged(ChangeEvent<string> evt)
    {
        int count = Count(evt.NewValue);
        NimbrelPlayerSaveData.s_CurrentClassquestPlayData.StudentCount = count;
        switch (count)
        {
            case s_NotANumber:
                ActivateError(UILocalization.GetText(s_MustBeNumberError));
                break;
            case s_TooLarge:
                ActivateError(UILocalization.GetText(s_ClassToLargeError));
                break;
            default:
                base.OnValueChanged(evt);
                break;
        }
    }

    /// <summary>0 to 100 for a number of decimal digits alone; -2 for digits above 100 (or too long to read); -1 otherwise.</summary>
    public static int Count(string? text)
    {
        if (string.IsNullOrEmpty(text) || !text.All(char.IsAsciiDigit)) return s_NotANumber;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count > s_MaxStudents) return s_TooLarge;
        return count;
    }

    protected override void OnDestroyed()
    {
        if (m_ClassDropdown != null) m_ClassDropdown.OnContentSelected -= ResetToActualStudentCount;
        base.OnDestroyed();
    }
}
