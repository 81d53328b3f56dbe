/*
 * Picks a request's HTTP method; only Post sends its form fields.
 */
namespace Engine.Platform.Http;

public enum HttpVerb { Get, Post, Head }
