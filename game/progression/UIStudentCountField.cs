using System.Globalization;
using Engine.UI;
using Nimbrel.Flow;

namespace Nimbrel.UI;

/// <summary>
/// The student-count field of the teacher's impact-data panel: every edit writes the class-quest play data's
/// student count, the typed number from 0 to 100, -1 when empty or not a number, -2 above 100.
/// </summary>
public class UIStudentCountField : UITextField
{
    public const int s_MaxStudents = 100;
    public const int s_NotANumber = -1;
    public const int s_TooLarge = -2;

    public override void Initialize(UIController parent)
    {
        base.Initialize(parent);
        NimbrelPlayerSaveData.s_CurrentClassquestPlayData.StudentCount = Count(m_TextField?.Value ?? "");
    }

    protected override void OnValueChanged(ChangeEvent<string> evt)
    {
        base.OnValueChanged(evt);
        NimbrelPlayerSaveData.s_CurrentClassquestPlayData.StudentCount = Count(evt.NewValue);
    }

    public static int Count(string text)
    {
        if (!int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int count) || count < 0) return s_NotANumber;
        return count > s_MaxStudents ? s_TooLarge : count;
    }
}
