using Valkora.Engine;

namespace Valkora.Kit;

public enum ViewType
{
    Screen = 0,
    Window = 1,
    Widget = 2,
    SubView = 3,
    None = 4,
}

/// <summary>One kind of view the manager makes: its name, object template, kind and how it is kept.</summary>
[Serializable]
public sealed class ViewTemplate
{
    public string name = "";
    public RectTransform? value;
    public ViewType type = ViewType.Screen;
    public bool preload;
    public bool cache;
    public int sortingOrder;
    public bool inspMoreOpened;
}

[Serializable]
public sealed class ViewTemplateList
{
    public List<ViewTemplate> m_ViewTemplates = new();

    public List<ViewTemplate> ViewTemplates { get => m_ViewTemplates; set => m_ViewTemplates = value; }
}

/// <summary>Names shared by the kit's views.</summary>
public static class UIConsts
{
    public const string BUTTON_CLICK_MESSAGE = "OnBtn{0}Click";
    public const string DEFAULT_L10N_TEXT_COMP_TAG = "L10N";
    public const string DEFAULT_ENTER_EFFECT = "enter";
    public const string DEFAULT_EXIT_EFFECT = "exit";
    public const string MESSAGE_TMPL_NAME = "Message";
    public const string LOADINGBAR_TMPL_NAME = "UILoadingBar";
}

/// <summary>An unknown template name, or a template without an object to make views from.</summary>
public sealed class ViewTemplateException(string message) : InvalidOperationException(message);
