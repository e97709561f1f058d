// Placeholder: replaced by the content loader.
namespace Hollowfield.Platform.Content;

public sealed class ContentLibrary
{
}
