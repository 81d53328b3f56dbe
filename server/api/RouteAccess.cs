namespace Nimbrel.Server.Api;

/// <summary>Whether a route needs a valid bearer token (sent to "oauthcall").</summary>
public enum RouteAccess { Public, Token }
