namespace Gapwalker.Game;

/// <summary>
/// Placeholder names of the text table. Only <see cref="LINE"/> is replaced (by a line feed);
/// the others are reserved and pass through unchanged.
/// </summary>
public static class LocalizationTags
{
    public const string LINE = "%tag_line%";
    public const string USER = "%tag_user%";
    public const string TARGET = "%tag_target%";
    public const string TYPE = "%tag_type%";
    public const string KEY = "%tag_key%";
    public const string NUMBER = "%tag_number%";
}
