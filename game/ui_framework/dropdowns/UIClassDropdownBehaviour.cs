using Engine.Runtime;
using Protocol.Json;

namespace Nimbrel.UI;

/// <summary>A teacher picks one of their classes.</summary>
public class UIClassDropdownBehaviour : UIDropdownBehaviour
{
    public delegate void ClassSelected();

    private static readonly WorldStatic<ClassSelected?> s_OnClassSelectedSlot = StaticManagers.Field<ClassSelected?>(() => null);
    public static event ClassSelected? OnClassSelected { add => s_OnClassSelectedSlot.Value += value; remove => s_OnClassSelectedSlot.Value -= value; }

    /// <summary>The teacher's class records and the class-quest play data's class index, given by the game's player data.</summary>
    private static readonly WorldStatic<Func<IReadOnlyList<JsonNode>>?> s_TeacherClassesSlot = StaticManagers.Field<Func<IReadOnlyList<JsonNode>>?>(() => default!);
    public static Func<IReadOnlyList<JsonNode>>? s_TeacherClasses { get => s_TeacherClassesSlot.Value; set => s_TeacherClassesSlot.Value = value; }
    private static readonly WorldStatic<Func<int>?> s_GetClassIndexSlot = StaticManagers.Field<Func<int>?>(() => default!);
    public static Func<int>? s_GetClassIndex { get => s_GetClassIndexSlot.Value; set => s_GetClassIndexSlot.Value = value; }
    private static readonly WorldStatic<Action<int>?> s_SetClassIndexSlot = StaticManagers.Field<Action<int>?>(() => default!);
    public static Action<int>? s_SetClassIndex { get => s_SetClassIndexSlot.Value; set => s_SetClassIndexSlot.Value = value; }

    private static JsonNode? GetTeacherClassData(int index)
    {
        var classes = s_TeacherClasses?.Invoke();
        return classes != null && index >= 0 && index < classes.Count ? classes[index] : null;
    }

    public override void InitializeComponent(UIBase_Component component)
    {
        if (component is not UIDropdown dropdown) return;
        int index = s_GetClassIndex?.Invoke() ?? 0;
        var record = GetTeacherClassData(index);
        if (record != null) OnDropdownContentInteraction(new ClassContent(record, index), dropdown);
    }

    public override void OnComponentInteraction(UIDropdown dropdownComponent)
    {
        var classes = s_TeacherClasses?.Invoke() ?? Array.Empty<JsonNode>();
        for (int i = 0; i < classes.Count; i++)
        {
            var content = new ClassContent(classes[i], i);
            CreateDropdownContent(content, dropdownComponent, false);
        }
    }

    public override void CreateDropdownContent(DropdownContent content, UIDropdown dropdownComponent, bool isSelected) =>
        AddEntry(m_ContentLayout, content, dropdownComponent, isSelected, content.m_Content, null);

    public override void OnDropdownContentInteraction(DropdownContent content, UIDropdown dropdownComponent)
    {
        if (content is ClassContent cls) s_SetClassIndex?.Invoke(cls.m_ClassIndex);
        if (m_ButtonOnly) Set_ButtonContent(content, dropdownComponent);
        else Set_FieldContent(content, dropdownComponent);
        s_OnClassSelectedSlot.Value?.Invoke();
    }

    public override void Set_FieldContent(DropdownContent content, UIDropdown dropdownComponent)
    {
        dropdownComponent.SelectContent(content);
        ShowSelectedEntry(dropdownComponent, content is ClassContent cls ? cls.m_JSON["name"].AsString : content.m_Content, null);
    }
}
