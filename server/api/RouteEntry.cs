namespace Nimbrel.Server.Api;

public sealed record RouteEntry(string Name, RouteAccess Access, RouteHandler Handler, int MaxFieldLength);
