/*
 * Holds the data of one planned local notification: its texts, optional pictures, optional Android
 * style and the time it is planned for. A caller builds the texts and plan time first and passes
 * them to LocalNotificationData, which keeps the references and stamps its creation time. Fields
 * stay public and mutable, while the per-platform properties work out their value on each read, so
 * a later change to a field shows up in them. Nothing here schedules anything.
 */
using System.Globalization;
using Valkora.Core;

namespace Notification;

/// <summary>When a notification fires: days from today, hour and minute, and its repeat.</summary>
public sealed class NotificationPlanTime(int afterDays, int hour, int minute, NotificationPlanTime.RepeatMode repeatMode)
{
    public enum RepeatMode
    {
        None = 0,
        Daily = 1,
        Weekly = 2,
        Monthly = 3,
    }

    /// <summary>
    /// The initialiser reads the constructor parameter, whereas ToString reads the field of the
    /// same name, so it prints later changes too.
    /// </summary>
    public int afterDays = afterDays;
    public int hour = hour;
    public int minute = minute;
    public RepeatMode repeatMode = repeatMode;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "[NotificationPlanTime] afterDays={0} hour={1} minute={2} repeatMode={3}", afterDays, hour, minute, repeatMode);
}

/// <summary>The texts of a notification, with the per-platform ones falling back to the common ones.</summary>
public sealed class NotificationTexts
{
    public string title = string.Empty;
    public string message = string.Empty;
    public string androidTitle = string.Empty;
    public string androidMessage = string.Empty;
    public string iosTitle = string.Empty;
    public string iosMessage = string.Empty;
    public string androidTicker = string.Empty;
    public string iosSubTitle = string.Empty;

    /// <summary>
    /// Fills only the common title and message, so both platforms fall back to them. Null becomes
    /// empty, which the Length checks in the properties rely on.
    /// </summary>
    public NotificationTexts(string? title, string? message, string? iosSubTitle, string? androidTicker)
    {
        this.title = title ?? string.Empty;
        this.message = message ?? string.Empty;
        this.iosSubTitle = iosSubTitle ?? string.Empty;
        this.androidTicker = androidTicker ?? string.Empty;
    }

    /// <summary>
    /// Leaves the common title and message empty, so a platform text passed as null or empty reads
    /// back as empty unless title or message is set afterwards.
    /// </summary>
    public NotificationTexts(string? iosTitle, string? iosSubTitle, string? iosMessage, string? androidTitle, string? androidTicker, string? androidMessage)
    {
        this.iosTitle = iosTitle ?? string.Empty;
        this.iosSubTitle = iosSubTitle ?? string.Empty;
        this.iosMessage = iosMessage ?? string.Empty;
        this.androidTitle = androidTitle ?? string.Empty;
        this.androidTicker = androidTicker ?? string.Empty;
        this.androidMessage = androidMessage ?? string.Empty;
    }

    /// <summary>
    /// An empty platform text means "use the common one": with title "Hi" and androidTitle "" this
    /// gives "Hi", with androidTitle "Hey" it gives "Hey". Subtitle and ticker have no such
    /// fallback.
    /// </summary>
    public string AndroidTitle => androidTitle.Length > 0 ? androidTitle : title;
    public string AndroidMessage => androidMessage.Length > 0 ? androidMessage : message;
    public string IosTitle => iosTitle.Length > 0 ? iosTitle : title;
    public string IosMessage => iosMessage.Length > 0 ? iosMessage : message;

    public override string ToString() =>
        "[NotificationTexts] iosTitle=" + IosTitle + " androidTitle=" + AndroidTitle + " iosMessage=" + IosMessage + " androidMessage=" + AndroidMessage;
}

/// <summary>The pictures of a notification.</summary>
public sealed class NotificationImages
{
    public string path = string.Empty;
    public string androidPath = string.Empty;
    public string iosAttachmentPath = string.Empty;

    /// <summary>
    /// One picture for both platforms, reached through the fallback in AndroidPicture and
    /// IosAttachment.
    /// </summary>
    public NotificationImages(string? path) => this.path = path ?? string.Empty;

    public NotificationImages(string? androidPath, string? iosAttachmentPath)
    {
        this.androidPath = androidPath ?? string.Empty;
        this.iosAttachmentPath = iosAttachmentPath ?? string.Empty;
    }

    public string AndroidPicture => androidPath.Length > 0 ? androidPath : path;
    public string IosAttachment => iosAttachmentPath.Length > 0 ? iosAttachmentPath : path;

    public override string ToString() => "[NotificationImages] androidImagePath=" + AndroidPicture + " iosAttachmentPath=" + IosAttachment;
}

/// <summary>The text style of a picture notification: colours as four channels 0-1.</summary>
public sealed class NotificationStyle
{
    /// <summary>
    /// Each instance allocates its own arrays, so changing a channel in one style leaves other
    /// styles alone.
    /// </summary>
    public float[] textColor = [1f, 1f, 1f, 1f];
    public float[] textStrokeColor = [0f, 0f, 0f, 1f];
    public int textWidthOffset;
    public string textFontName = string.Empty;
}

/// <summary>One planned notification.</summary>
public sealed class LocalNotificationData
{
    public int notificationId;
    public string notificationSource;
    public NotificationTexts texts;
    public NotificationImages? images;
    public NotificationPlanTime planTime;
    /// <summary>
    /// Neither constructor sets this; it stays null until a caller assigns it.
    /// </summary>
    public NotificationStyle? androidStyle;
    public DateTime generateDate;

    public LocalNotificationData(int id, NotificationTexts texts, NotificationPlanTime planTime, string source)
    {
        notificationId = id;
        this.texts = texts;
        this.planTime = planTime;
        notificationSource = source;
        // The moment this object was built, taken from the game's clock; the firing time is in
        // planTime.
        generateDate = GameClock.LocalNow;
    }

    /// <summary>
    /// Runs the shorter constructor first, then adds the pictures, which otherwise stay null.
    /// </summary>
    public LocalNotificationData(int id, NotificationTexts texts, NotificationImages images, NotificationPlanTime planTime, string source)
        : this(id, texts, planTime, source) => this.images = images;

    /// <summary>The Android picture, or none without images.</summary>
    public string? AndroidPicturePath => images?.AndroidPicture;

    /// <summary>
    /// Null parts print as "null", so a partly filled notification can still be logged.
    /// </summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "[LocalNotification] id={0}, texts=[{1}], planTime=[{2}] images=[{3}] notification={4}",
        notificationId, texts?.ToString() ?? "null", planTime?.ToString() ?? "null", images?.ToString() ?? "null", notificationSource ?? "null");
}
