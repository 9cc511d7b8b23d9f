using System.Text.Json;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Shared.IO;

namespace Qv.Client.Services;

/// <summary>
/// Local notifications on a desktop: the schedule lives in a file of the data folder, so it outlives the
/// app like a phone's does, and a notification that comes due is shown as a banner while the game runs.
/// </summary>
public static class LocalNotification
{
    public const string DEFAULT_CHANNEL = "default";
    public const string NOTIFICATION_CHANNEL_DESCRIPTION = "Crashmoor! Notifications";
    public const string FileName = "notifications.json";

    /// <summary>A notification action as callers describe it: a button of the notification's banner, handled by a named scene object.</summary>
    public sealed record Action(string Identifier, string Title, string Icon, bool Foreground, string HandlerObject, string HandlerMethod);

    /// <summary>An action as a notification stores it in its intent data (a JSON array of these, keys by field name).</summary>
    public sealed record AndroidNotificationAction(string Identifier, string Title, bool Foreground, string GameObject, string HandlerMethod);

    /// <summary>One scheduled notification as stored; <see cref="IntentData"/> holds its actions, when it has any.</summary>
    public sealed record Scheduled(int Id, DateTime FireAtUtc, string Title, string Message, string Channel, string? IntentData = null);

    sealed class Schedule
    {
        public string? Folder;
        public List<Scheduled> Entries = [];
        public HashSet<string> Channels = [];
        public bool Initialized;
        public string? Token;
    }

    static readonly StateSlot<Schedule> s_schedule = new(() => new Schedule());

    public static bool IsInitialized => s_schedule.Value.Initialized;

    /// <summary>The notifications waiting, earliest first.</summary>
    public static IReadOnlyList<Scheduled> Pending => [.. s_schedule.Value.Entries.OrderBy(e => e.FireAtUtc)];

    /// <summary>Reads the schedule kept in <paramref name="dataFolder"/>; later calls do nothing.</summary>
    public static void Initialize(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        Schedule schedule = s_schedule.Value;
        if (schedule.Initialized)
            return;
        schedule.Folder = dataFolder;
        schedule.Entries = Load(Path.Combine(dataFolder, FileName));
        schedule.Channels.Add(DEFAULT_CHANNEL);
        schedule.Initialized = true;
    }

    static List<Scheduled> Load(string path)
    {
        // A schedule handed to the file's writer and not yet written is the one to read.
        BackgroundFileWriter.For(path).WaitForPendingWrites(BackgroundFileWriter.ExitWait);
        if (!File.Exists(path))
            return [];
        try
        {
            return JsonSerializer.Deserialize(File.ReadAllText(path), Qv.Client.App.StartupJson.Default.ListScheduled) ?? [];
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // A damaged schedule only loses reminders; the game goes on with none.
            Log.Warning($"#LocalNotification - The notification schedule could not be read, starting empty: {e.Message}");
            return [];
        }
    }

    /// <summary>Schedules a notification <paramref name="delayMs"/> from now under <paramref name="id"/>, replacing one with that id.</summary>
    public static int SendNotification(int id, long delayMs, string title, string message, Color bgColor, bool sound, bool vibrate, bool lights,
        string bigIcon, string soundName, string channel, IReadOnlyList<Action>? actions) =>
        SendNotification(id, delayMs, title, message, channel, DateTime.UtcNow);

    /// <summary>As <see cref="SendNotification(int,long,string,string,Color,bool,bool,bool,string,string,string,IReadOnlyList{Action}?)"/>, from a given time.</summary>
    public static int SendNotification(int id, long delayMs, string title, string message, string channel, DateTime nowUtc)
    {
        Log.Info($"Scheduling a notification: {delayMs}ms after {title}: {message}");
        Schedule schedule = s_schedule.Value;
        if (!schedule.Initialized)
        {
            Log.Warning("#LocalNotification - Not initialized; the notification is not kept");
            return id;
        }
        schedule.Channels.Add(string.IsNullOrEmpty(channel) ? DEFAULT_CHANNEL : channel);
        schedule.Entries.RemoveAll(e => e.Id == id);
        schedule.Entries.Add(new Scheduled(id, nowUtc.AddMilliseconds(Math.Max(0, delayMs)), title ?? "", message ?? "", channel ?? DEFAULT_CHANNEL));
        Save(schedule);
        return id;
    }

    public const string TokenFileName = "notifications.token";

    /// <summary>
    /// This device's registration with the notification layer: a random token made on first use and
    /// kept in the data folder, which the server files under the session's device. Empty before
    /// <see cref="Initialize"/>, or when the folder cannot keep it (logged).
    /// </summary>
    public static string RegistrationToken
    {
        get
        {
            Schedule schedule = s_schedule.Value;
            if (schedule.Token != null || schedule.Folder is not { } folder)
                return schedule.Token ?? "";
            string path = Path.Combine(folder, TokenFileName);
            try
            {
                string kept = File.Exists(path) ? File.ReadAllText(path).Trim() : "";
                if (kept.Length is >= 16 and <= 128 && kept.All(char.IsAsciiHexDigit))
                    return schedule.Token = kept;
                string token = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
                Directory.CreateDirectory(folder);
                DataFiles.WriteAllTextAtomic(path, token);
                return schedule.Token = token;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"#LocalNotification - The notification token could not be kept: {e.Message}");
                return "";
            }
        }
    }

    /// <summary>Stores <paramref name="actions"/> in the intent data of the notification scheduled under <paramref name="id"/>; false when none is.</summary>
    public static bool SetActions(int id, IReadOnlyList<Action> actions)
    {
        ArgumentNullException.ThrowIfNull(actions);
        Schedule schedule = s_schedule.Value;
        int at = schedule.Entries.FindIndex(e => e.Id == id);
        if (at < 0)
            return false;
        List<AndroidNotificationAction> stored = [.. actions.Select(a => new AndroidNotificationAction(a.Identifier, a.Title, a.Foreground, a.HandlerObject, a.HandlerMethod))];
        schedule.Entries[at] = schedule.Entries[at] with { IntentData = JsonSerializer.Serialize(stored, Qv.Client.App.StartupJson.Default.ListAndroidNotificationAction) };
        Save(schedule);
        return true;
    }

    /// <summary>The actions an intent's data holds; none for no data, and none (logged) for data that is not such a list.</summary>
    public static IReadOnlyList<AndroidNotificationAction> ReadActions(string? intentData)
    {
        if (string.IsNullOrEmpty(intentData))
            return [];
        try
        {
            return JsonSerializer.Deserialize(intentData, Qv.Client.App.StartupJson.Default.ListAndroidNotificationAction) ?? [];
        }
        catch (JsonException e)
        {
            Log.Error($"Error with Android notification Action: {e.Message}");
            return [];
        }
    }

    /// <summary>
    /// Runs the actions of an intent in order: the scene object each names is looked up and its
    /// notification handlers get the action's method name; an action whose object is missing is
    /// skipped. Only components that handle notification actions are reached, never a method by name.
    /// </summary>
    public static int CheckActions(Qv.Engine.Scenes.World world, string? intentData)
    {
        ArgumentNullException.ThrowIfNull(world);
        int handled = 0;
        foreach (AndroidNotificationAction action in ReadActions(intentData))
        {
            if (RunAction(world, action))
                handled++;
        }
        return handled;
    }

    /// <summary>Runs one action, as a tap on its banner button does; false when nothing handled it.</summary>
    public static bool RunAction(Qv.Engine.Scenes.World world, AndroidNotificationAction action)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(action);
        try
        {
            if (string.IsNullOrEmpty(action.GameObject) || world.FindObject(action.GameObject) is not { } target)
                return false;
            bool handled = false;
            var handlers = new List<INotificationActionHandler>();
            target.GetComponents(handlers);
            foreach (INotificationActionHandler handler in handlers)
                handled |= handler.HandleNotificationAction(action.HandlerMethod ?? "");
            return handled;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Error($"Error with Android notification Action: {e}");
            return false;
        }
    }

    public static bool HasChannel(string channel) => s_schedule.Value.Channels.Contains(channel);

    public static void CancelNotification(int id)
    {
        Schedule schedule = s_schedule.Value;
        if (schedule.Entries.RemoveAll(e => e.Id == id) > 0)
            Save(schedule);
    }

    public static void ClearNotifications()
    {
        Schedule schedule = s_schedule.Value;
        if (schedule.Entries.Count == 0)
            return;
        schedule.Entries.Clear();
        Save(schedule);
    }

    /// <summary>Removes and returns the notifications due at <paramref name="nowUtc"/>, earliest first; each is handed out once.</summary>
    public static IReadOnlyList<Scheduled> TakeDue(DateTime nowUtc)
    {
        Schedule schedule = s_schedule.Value;
        if (schedule.Entries.Count == 0 || !schedule.Entries.Exists(e => e.FireAtUtc <= nowUtc))
            return [];
        List<Scheduled> due = [.. schedule.Entries.Where(e => e.FireAtUtc <= nowUtc).OrderBy(e => e.FireAtUtc)];
        schedule.Entries.RemoveAll(e => e.FireAtUtc <= nowUtc);
        Save(schedule);
        return due;
    }

    // The file is written on its own writer thread (each write the same atomic replace), so scheduling
    // costs the frame neither the disk nor the text.
    static void Save(Schedule schedule)
    {
        if (schedule.Folder is not { } folder)
            return;
        string path = Path.Combine(folder, FileName);
        // The entries as they are now (records do not change); their text is made on the writer.
        List<Scheduled> entries = [.. schedule.Entries];
        try
        {
            // Here, not on the writer: a folder taken away meanwhile is not made again behind its owner's back.
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"#LocalNotification - The notification schedule could not be written: {e.Message}");
            return;
        }
        BackgroundFileWriter.For(path).Post(
            () => DataFiles.WriteAllTextAtomic(path, JsonSerializer.Serialize(entries, Qv.Client.App.StartupJson.Default.ListScheduled)),
            e => Log.Error($"#LocalNotification - The notification schedule could not be written: {e.Message}"));
    }

    /// <summary>Waits until the schedule handed to the disk so far is written; false when that took longer than <paramref name="timeout"/>.</summary>
    public static bool WaitForWrites(TimeSpan timeout) => s_schedule.Value.Folder is not { } folder || WaitForWrites(folder, timeout);

    /// <summary>As <see cref="WaitForWrites(TimeSpan)"/>, for the schedule kept in <paramref name="dataFolder"/> (whichever game scheduled it).</summary>
    public static bool WaitForWrites(string dataFolder, TimeSpan timeout) =>
        BackgroundFileWriter.For(Path.Combine(dataFolder, FileName)).WaitForPendingWrites(timeout);
}

/// <summary>A scene object's component that runs the notification actions naming it.</summary>
public interface INotificationActionHandler
{
    /// <summary>Runs the action of that name; false for a name it does not know.</summary>
    bool HandleNotificationAction(string handlerMethod);
}

/// <summary>Device checks that only a phone answers.</summary>
public static class AndroidSpecific
{
    /// <summary>A desktop has no Android packages, so none is installed.</summary>
    public static bool IsAndroidPackageInstalled(string packageName) => false;
}
