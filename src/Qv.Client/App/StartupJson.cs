using System.Text.Json.Serialization;
using Qv.Client.Services;
using Qv.Client.Content;

namespace Qv.Client.App;

/// <summary>
/// Readers and writers made at build time for the small files the start-up reads and writes on the
/// main thread (the opponent names, the product list, the notification schedule): the first use in a
/// process then builds no reflection metadata and emits no accessors while the splash waits. Same
/// names, order and defaults as the serializer's reflection-based reading; the schedule is written indented.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(OpponentNamePool))]
[JsonSerializable(typeof(JadeportIAPCatalog))]
[JsonSerializable(typeof(List<LocalNotification.Scheduled>))]
[JsonSerializable(typeof(List<LocalNotification.AndroidNotificationAction>))]
internal sealed partial class StartupJson : JsonSerializerContext;
