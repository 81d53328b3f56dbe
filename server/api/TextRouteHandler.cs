using System.Text;

namespace Nimbrel.Server.Api;

/// <summary>
/// A route that writes its reply's compact JSON text itself (from kept pieces, where building nodes costs too much)
/// onto the end of <paramref name="reply"/>.
/// </summary>
public delegate void TextRouteHandler(RouteContext context, StringBuilder reply);
