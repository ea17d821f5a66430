/*
 * Carries one sign-in from the stored device account to a result the engine can apply.
 * Authenticate runs SignInAsync on a worker task and posts its SignInOutcome to Finish, which
 * alone updates the public state, writes the log and answers the callbacks. The code here
 * therefore logs nothing itself: it returns problems as text and gathers notes along the way.
 * LoadAccount decides whether a kept account is used or a new one must be made.
 */
using Zandrel.Engine;
using Zandrel.Services.SignIn;

namespace Zandrel.Desktop.Services.SignIn;

public sealed partial class DesktopGameServices
{
    /// <summary>The sign-in's work off the main thread: the account (made on first start), the auth code, the profile.</summary>
    private async Task<SignInOutcome> SignInAsync()
    {
        // Everything stays inside this try: an exception that escaped would keep Finish from being
        // posted, leaving _signingIn set and the waiting callers unanswered.
        try
        {
            var client = await _client.ConfigureAwait(false);
            if (client is null)
            {
                // Quiet rather than Failure, so Finish writes a debug line and no error; the
                // callbacks still get false.
                return SignInOutcome.Quiet("there is no game backend in this run, so nobody is signed in.");
            }
            var notes = new List<(LogLevel Level, string Text)>();
            var account = LoadAccount(notes);
            if (account is null)
            {
                var created = await client.CreateDeviceAccountAsync(DeviceName, DeviceCountry).ConfigureAwait(false);
                if (!created.Succeeded)
                {
                    return SignInOutcome.Failure("no device account could be made: " + created.Error.GenerateErrorReport());
                }
                account = new DeviceCredentialStore.Account(created.Value.AccountId, created.Value.DeviceCredential);
                try
                {
                    // Saved before the auth code is asked for, so if that request fails the next
                    // sign-in finds this account instead of making another.
                    Credentials.Save(account);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // Without the credential kept, the account would be lost with this run; better no sign-in.
                    return SignInOutcome.Failure($"the new device account could not be kept in {Credentials.FilePath}: {ex.Message}");
                }
                notes.Add((LogLevel.Info, "a new device account was made."));
            }
            var code = await client.GetServerAuthCodeAsync(account.AccountId, account.DeviceCredential).ConfigureAwait(false);
            if (!code.Succeeded)
            {
                var report = code.Error.GenerateErrorReport();
                // A refused account is not replaced automatically; the file stays until the player
                // deletes it.
                return SignInOutcome.Failure(code.Error.ErrorCode == "InvalidCredential"
                    ? $"the backend refuses this device's account ({report}); to start a new account, delete {Credentials.FilePath}."
                    : report);
            }
            var profile = Profiles.Load();
            // A profile problem only adds a warning; the sign-in still succeeds.
            if (Profiles.LastProblem is { } problem)
            {
                notes.Add((LogLevel.Warning, problem));
            }
            return SignInOutcome.Success(account.AccountId, code.Value.ServerAuthCode, profile, notes);
        }
        catch (Exception ex)
        {
            return SignInOutcome.Failure($"{ex.GetType().Name}: {ex.Message}");
        }
    }

    /// <summary>The kept account, or null when there is none (an unreadable file is moved aside first).</summary>
    private DeviceCredentialStore.Account? LoadAccount(List<(LogLevel Level, string Text)> notes)
    {
        // Only content that holds no account leads to a new one. Any other read error passes up to
        // SignInAsync and fails the sign-in, leaving the file in place.
        try
        {
            return Credentials.Load();
        }
        catch (InvalidDataException ex)
        {
            // Must happen before the new account is saved, since Save overwrites whatever is at
            // FilePath.
            Credentials.SetAsideUnreadable();
            notes.Add((LogLevel.Warning, ex.Message + " It was moved to " + Credentials.BadFilePath + "; a new account is made."));
            return null;
        }
    }

    /// <summary>
    /// Finish relies on AccountId and Profile being set whenever Succeeded is true, which Success
    /// ensures. Failure and Quiet carry no notes and differ only in ProblemIsError.
    /// </summary>
    private sealed record SignInOutcome(bool Succeeded, string? AccountId, string ServerAuthCode, PlayerProfile? Profile,
        string? Problem, bool ProblemIsError, IReadOnlyList<(LogLevel Level, string Text)> Notes)
    {
        public static SignInOutcome Success(string accountId, string code, PlayerProfile profile, IReadOnlyList<(LogLevel Level, string Text)> notes) =>
            new(true, accountId, code, profile, null, false, notes);

        public static SignInOutcome Failure(string problem) => new(false, null, string.Empty, null, problem, true, []);

        public static SignInOutcome Quiet(string problem) => new(false, null, string.Empty, null, problem, false, []);

        /// <summary>
        /// Replaces the record's generated text, which would print the auth code.
        /// </summary>
        public override string ToString() => $"SignInOutcome {{ Succeeded = {Succeeded}, AccountId = {AccountId}, ServerAuthCode = <hidden> }}";
    }
}
