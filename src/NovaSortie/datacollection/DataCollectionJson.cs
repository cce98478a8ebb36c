using System.Text.Json.Serialization;

namespace NovaSortie.DataCollection;

/// <summary>
/// The JSON shapes of the data service, generated at build time: the records are written compact,
/// their fields by name in declaration order, every value a string.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(AuthRequestResponse))]
[JsonSerializable(typeof(EmailPass))]
[JsonSerializable(typeof(DeviceInfoPass))]
[JsonSerializable(typeof(BugReportPass))]
internal sealed partial class DataCollectionJson : JsonSerializerContext;
