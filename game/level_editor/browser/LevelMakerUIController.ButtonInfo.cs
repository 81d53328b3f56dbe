/*
 * Holds the words and icons of the card buttons as plain data. The page keeps one instance and
 * passes it to the cards it fills from records; each card then chooses by ownership and report
 * state which fields its buttons show. Text and popup fields are ids that are looked up when
 * shown, whereas image fields go into the icon label unchanged.
 */
namespace Nimbrel.LevelEditor;

public partial class LevelMakerUIController
{
    /// <summary>Localization ids of the card buttons' texts and popups, and the buttons' icons (icon font code points).</summary>
    public sealed class ButtonInfo
    {
        /// <summary>
        /// A plain new() leaves the fields empty; Default() fills them.
        /// </summary>
        public string ShareButtonText = "";
        public string DeleteButtonText = "";
        public string AddToMyLevelsButtonText = "";
        public string DuplicateButtonText = "";
        /// <summary>
        /// Report and reported share one button and one icon, so only the text tells the player
        /// that a report is in place.
        /// </summary>
        public string ReportButtonText = "";
        public string ReportedButtonText = "";
        public string CheckButtonText = "";
        public string EditButtonText = "";
        public string PlayButtonText = "";
        /// <summary>
        /// Looked up with the level's code as an argument.
        /// </summary>
        public string LevelCodeCopiedPopupTitleLID = "";
        public string LevelCodeCopiedPopupTextLID = "";
        /// <summary>
        /// Each icon is a single glyph, so the icon label needs the icon font to show it.
        /// </summary>
        public string ShareButtonImage = "";
        public string DeleteButtonImage = "";
        public string AddToMyLevelsButtonImage = "";
        public string DuplicateButtonImage = "";
        public string ReportButtonImage = "";
        public string CheckButtonImage = "";
        public string EditButtonImage = "";
        public string PlayButtonImage = "";
        /// <summary>
        /// Asked before a report is set; withdrawing one asks nothing.
        /// </summary>
        public string ReportPopupTitle = "";
        public string ReportPopupText = "";
        public string DeletePopupTitle = "";
        public string DeletePopupText = "";

        /// <summary>The page's own texts and icons.</summary>
        public static ButtonInfo Default() => new()
        {
            ShareButtonText = "UI_LEVELMAKER_CARD_SHARE", DeleteButtonText = "UI_LEVELMAKER_CARD_DELETE",
            AddToMyLevelsButtonText = "UI_LEVELMAKER_CARD_ADD", DuplicateButtonText = "UI_LEVELMAKER_CARD_DUPLICATE",
            ReportButtonText = "UI_LEVELMAKER_CARD_REPORT", ReportedButtonText = "UI_LEVELMAKER_CARD_REPORTED",
            CheckButtonText = "UI_LEVELMAKER_CARD_CHECK", EditButtonText = "UI_LEVELMAKER_CARD_EDIT", PlayButtonText = "UI_LEVELMAKER_CARD_PLAY",
            LevelCodeCopiedPopupTitleLID = "UI_LEVELMAKER_CODE_COPIED_TITLE", LevelCodeCopiedPopupTextLID = "UI_LEVELMAKER_CODE_COPIED_TEXT",
            // Share, trash, folder-plus, copy, flag, trophy, pencil and play of the icon font.
            ShareButtonImage = "\uF1E0", DeleteButtonImage = "\uF1F8", AddToMyLevelsButtonImage = "\uF65E", DuplicateButtonImage = "\uF0C5",
            ReportButtonImage = "\uF024", CheckButtonImage = "\uF091", EditButtonImage = "\uF303", PlayButtonImage = "\uF04B",
            ReportPopupTitle = "UI_LEVELMAKER_REPORT_POPUP_TITLE", ReportPopupText = "UI_LEVELMAKER_REPORT_POPUP_TEXT",
            DeletePopupTitle = "UI_LEVELMAKER_DELETE_POPUP_TITLE", DeletePopupText = "UI_LEVELMAKER_DELETE_POPUP_TEXT",
        };
    }
}
