/*
 * Holds one route as RouteTable stores it under its name.
 */
namespace Nimbrel.Server.Api;

public sealed record RouteEntry(string Name, RouteAccess Access, TextRouteHandler Handler, int MaxFieldLength);
