using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gapwalker.Game.Online;

// The request bodies the client sends; the server reads them by these (camel-cased) names.
internal sealed record SignUpBody(string Name);
internal sealed record StartRunBody(string Board);
internal sealed record SubmitBody(int Score, string Replay);

/// <summary>
/// The online client's JSON, made by the source generator: the native build cannot make
/// reflection's serialisers at run time, and this way every build reads and writes the same.
/// </summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(OnlinePlayer))]
[JsonSerializable(typeof(RunTicket))]
[JsonSerializable(typeof(PendingRun))]
[JsonSerializable(typeof(SignUpBody))]
[JsonSerializable(typeof(StartRunBody))]
[JsonSerializable(typeof(SubmitBody))]
[JsonSerializable(typeof(JsonElement))]
internal sealed partial class OnlineJson : JsonSerializerContext;
