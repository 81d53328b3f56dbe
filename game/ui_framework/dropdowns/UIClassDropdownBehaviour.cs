/*
 * Fills a dropdown with a teacher's classes and stores the index of the one picked. The records
 * and the index come through delegates that the game sets, so the behaviour holds no player data
 * itself. The initial choice and a later pick both go through OnDropdownContentInteraction, which
 * stores the index, updates the widget and then raises OnClassSelected.
 */
using Protocol.Json;

namespace Nimbrel.UI;

/// <summary>A teacher picks one of their classes.</summary>
public class UIClassDropdownBehaviour : UIDropdownBehaviour
{
    public delegate void ClassSelected();

    private sealed class State
    {
        public ClassSelected? OnClassSelected;
        public Func<IReadOnlyList<JsonNode>>? TeacherClasses;
        public Func<int>? GetClassIndex;
        public Action<int>? SetClassIndex;
    }

    /// <summary>
    /// The static members below read and write through this state, so the behaviours share one set
    /// of delegates and listeners.
    /// </summary>
    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());
    public static event ClassSelected? OnClassSelected { add => s_State.Value.OnClassSelected += value; remove => s_State.Value.OnClassSelected -= value; }

    /// <summary>The teacher's class records and the class-quest play data's class index, given by the game's player data.</summary>
    public static Func<IReadOnlyList<JsonNode>>? s_TeacherClasses { get => s_State.Value.TeacherClasses; set => s_State.Value.TeacherClasses = value; }
    public static Func<int>? s_GetClassIndex { get => s_State.Value.GetClassIndex; set => s_State.Value.GetClassIndex = value; }
    public static Action<int>? s_SetClassIndex { get => s_State.Value.SetClassIndex; set => s_State.Value.SetClassIndex = value; }

    /// <summary>
    /// Gives null without a provider, without classes or for an index outside the list, so a stale
    /// index selects nothing.
    /// </summary>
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
        // Without a provider the list simply stays empty.
        var classes = s_TeacherClasses?.Invoke() ?? Array.Empty<JsonNode>();
        for (int i = 0; i < classes.Count; i++)
        {
            var content = new ClassContent(classes[i], i);
            CreateDropdownContent(content, dropdownComponent, false);
        }
    }

    public override void CreateDropdownContent(DropdownContent content, UIDropdown dropdownComponent, bool isSelected) =>
        AddEntry(m_ContentLayout, content, dropdownComponent, isSelected, content.m_Content, null);

    /// <summary>
    /// Also called from InitializeComponent when the current class exists, so listeners hear
    /// OnClassSelected at start-up and not only after a click.
    /// </summary>
    public override void OnDropdownContentInteraction(DropdownContent content, UIDropdown dropdownComponent)
    {
        // Stored before the event below, so that listeners can already ask for the new index.
        if (content is ClassContent cls) s_SetClassIndex?.Invoke(cls.m_ClassIndex);
        if (m_ButtonOnly) Set_ButtonContent(content, dropdownComponent);
        else Set_FieldContent(content, dropdownComponent);
        s_State.Value.OnClassSelected?.Invoke();
    }

    public override void Set_FieldContent(DropdownContent content, UIDropdown dropdownComponent)
    {
        dropdownComponent.SelectContent(content);
        // The shown name is read from the record again, so it does not depend on m_Content.
        ShowSelectedEntry(dropdownComponent, content is ClassContent cls ? cls.m_JSON["name"].AsString : content.m_Content, null);
    }
}
