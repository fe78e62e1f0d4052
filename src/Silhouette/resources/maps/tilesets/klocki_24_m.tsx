<?xml version="1.0" encoding="UTF-8"?>
<tileset version="1.8" tiledversion="1.8.2" name="klocki_24_m" tilewidth="60" tileheight="30" tilecount="1" columns="1">
 <image source="piece_24.png" width="60" height="30"/>
</tileset>
