/*
 * Deletes whatever a configurable pattern matches from the input field on the same object.
 * Creation hooks one handler to both the value-changed and the end-edit event, and destruction
 * unhooks it. The handler passes the new text through Clean and writes the result back only if it
 * differs from what the field holds.
 */
using System.Text.RegularExpressions;
using Engine.UI;

namespace Nimbrel
{
    /// <summary>Strips unwanted characters from the input field beside it while the user types and when editing ends.</summary>
    public sealed class RegexInputField : Component
    {
        /// <summary>
        /// Three alternatives: spaces at the start, runs of characters outside the allowed set, and
        /// spaces that follow another space. "  a  b!" becomes "a b".
        /// </summary>
        public const string DefaultPattern = "(^[ ]*)|([^A-ZÀÂÇÉÈÊËÎÏÔÛÙÜÑÆa-zàâçéèêëîïôûùüÿñæ0-9_. ]+)|((?<= ) +)";

        public string m_RegexToUse = DefaultPattern;

        private CanvasInputField? m_InputField;
        private bool m_Applying;

        public CanvasInputField? InputField => m_InputField;

        protected override void OnCreated()
        {
            m_InputField = GameObject.GetComponent<CanvasInputField>();
            if (m_InputField == null) return;
            m_InputField.OnValueChanged.AddListener(OnValueChanged);
            m_InputField.OnEndEdit.AddListener(OnValueChanged);
        }

        protected override void OnDestroyed()
        {
            if (m_InputField == null) return;
            m_InputField.OnValueChanged.RemoveListener(OnValueChanged);
            m_InputField.OnEndEdit.RemoveListener(OnValueChanged);
        }

        public void OnValueChanged(string newValue)
        {
            if (m_InputField == null || m_Applying) return;
            string cleaned = Clean(newValue ?? "", m_RegexToUse);
            if (cleaned == m_InputField.Text) return;
            // If the assignment raises the change event, the nested call sees the flag and returns
            // at once; finally clears it even when the setter throws.
            m_Applying = true;
            try { m_InputField.Text = cleaned; }
            finally { m_Applying = false; }
        }

        /// <summary>The text with every match of the pattern removed; a pattern that does not parse removes nothing.</summary>
        public static string Clean(string text, string pattern)
        {
            // The one-second limit stops a pattern that backtracks heavily from freezing typing. A
            // null pattern also ends in the ArgumentException branch.
            try { return Regex.Replace(text, pattern, "", RegexOptions.None, TimeSpan.FromSeconds(1)); }
            catch (ArgumentException ex)
            {
                Log.Error($"RegexInputField: the pattern '{pattern}' is not a valid regular expression ({ex.Message}).");
                return text;
            }
            catch (RegexMatchTimeoutException)
            {
                Log.Error($"RegexInputField: the pattern '{pattern}' took too long on the input.");
                return text;
            }
        }
    }
}
