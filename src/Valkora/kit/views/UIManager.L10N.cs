/*
 * Gives the manager's callers localized text and language choice by forwarding to an assigned
 * L10NSetting. The setting may be null, and then each call falls back to a fixed result instead of
 * throwing, so views can ask for text before a setting is assigned.
 */
using Valkora.Kit.L10N;

namespace Valkora.Kit;

public partial class UIManager
{
    [Valkora.Engine.SerializeField] private L10NSetting? m_L10NSetting;

    public L10NSetting? L10NSetting { get => m_L10NSetting; set => m_L10NSetting = value; }

    /// <summary>
    /// The default text is returned as it stands when there is no setting; otherwise the setting
    /// decides when to use it.
    /// </summary>
    public string GetL10NText(string paragraphName, string key, string defaultText)
        => m_L10NSetting is null ? defaultText : m_L10NSetting.GetL10NText(paragraphName, key, defaultText);

    public string GetL10NText(string paragraphName, string key) => GetL10NText(paragraphName, key, L10NSetting.UNDEFINED);

    public string FormatL10NText(string paragraphName, string key, params object?[] args)
        => m_L10NSetting is null ? L10NSetting.UNDEFINED : m_L10NSetting.FormatL10NText(paragraphName, key, args);

    /// <summary>
    /// Without a setting the caller's list is left untouched, not cleared.
    /// </summary>
    public void GetL10NTextList(string paragraphName, string key, List<string> collect) => m_L10NSetting?.GetL10NTextList(paragraphName, key, collect);

    public string GetL10NTextBySubId(string paragraphName, string key, object? subId, string defaultText)
        => m_L10NSetting is null ? defaultText : m_L10NSetting.GetL10NTextBySubId(paragraphName, key, subId, defaultText);

    public string GetL10NTextBySubId(string paragraphName, string key, object? subId) => GetL10NTextBySubId(paragraphName, key, subId, L10NSetting.UNDEFINED);

    public void GetAllSupportedLanguage(List<LanguageDefinition> collect) => m_L10NSetting?.GetAllSupportedLanguage(collect);

    public bool IsSupportLanguage(string uniqueName) => m_L10NSetting?.IsSupportLanguage(uniqueName) ?? false;

    public void SelectLanguage(string uniqueName) => m_L10NSetting?.SelectLanguage(uniqueName);

    public string defaultLanguage => m_L10NSetting?.defaultLanguage ?? "en-US";

    /// <summary>
    /// A missing setting and a setting with no selected language both give the empty string.
    /// </summary>
    public string selectedLanguage => m_L10NSetting is null ? "" : m_L10NSetting.selectedLanguage ?? "";
}
