/*
 * Tells how a match call ended, with an Orleans-generated serializer for passing it between
 * grains.
 */
namespace Pelmor.Server.Matchmaking;

[GenerateSerializer]
public enum MatchOutcome { Ok, NotFound, Full, WrongPassword, Forbidden, OwnMatch, BadRequest, NoRelay }
