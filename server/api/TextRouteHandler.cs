namespace Nimbrel.Server.Api;

/// <summary>A route that writes its reply's compact JSON text itself (from kept pieces, where building nodes costs too much).</summary>
public delegate string TextRouteHandler(RouteContext context);
