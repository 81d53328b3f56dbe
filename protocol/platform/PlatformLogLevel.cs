/*
 * Ranks the messages PlatformLog hands to listeners or prints to standard error.
 */
namespace Protocol.Platform;

public enum PlatformLogLevel { Warning = 1, Error = 2 }
