using Zandrel.Services.Ads;

namespace Zandrel.Services.Ads;

/// <summary>An ad request for a banner: the devices on which the network serves test ads.</summary>
public sealed class BannerAdRequest
{
    private BannerAdRequest(IReadOnlyList<string> testDevices) => TestDevices = testDevices;

    public IReadOnlyList<string> TestDevices { get; }

    /// <summary>Builds a request, e.g. <c>new BannerAdRequest.Builder().AddTestDevice(id).Build()</c>.</summary>
    public sealed class Builder
    {
        private readonly List<string> _testDevices = [];

        public Builder AddTestDevice(string deviceId)
        {
            ArgumentNullException.ThrowIfNull(deviceId);
            _testDevices.Add(deviceId);
            return this;
        }

        public BannerAdRequest Build() => new([.. _testDevices]);
    }
}
